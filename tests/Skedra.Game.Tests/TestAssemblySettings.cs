// Game services are static singletons; tests that touch them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
