// Each test has its own runtime (the current one of its flow), with the kit's state in it, so the test classes run
// side by side; tests that change the environment are in the serial collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
