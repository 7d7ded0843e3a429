// Each test has its own runtime (the current one of its flow), with the game's singletons and the kit's state in it, so
// the test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
