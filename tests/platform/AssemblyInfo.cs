// Each test has its own runtime (the current one of its flow), so the test classes run side by side; tests of what is
// the process's own (the log file, environment variables) are in the serial collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
