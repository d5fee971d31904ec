// The player state and the platform services are process-wide: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
