// The debug log and the services are process-wide; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
