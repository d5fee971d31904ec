// The client's player state and platform services are process-wide, and the tests own a server each: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
