// The host's clock and services are process-wide; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
