// The engine is process-global (one runtime, one main thread, static log events), so its tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
