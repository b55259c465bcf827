// World.Current is thread-static and Log's sinks are static: run the tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
