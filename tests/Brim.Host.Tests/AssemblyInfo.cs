// The engine and the host's singletons are process-wide: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
