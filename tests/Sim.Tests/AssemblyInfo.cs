// The game's managers and the log are static: run the tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
