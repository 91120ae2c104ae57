// The engine and the SDKs' state are process-wide: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
