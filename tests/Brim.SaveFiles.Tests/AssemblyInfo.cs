// The default password and the replace seam are process-wide: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
