// Serial: the current world, the log's sinks, the seeded Rng and the analytics and network settings are one per process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
