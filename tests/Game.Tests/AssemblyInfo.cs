// The managers are static singletons and World.Current is per thread: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
