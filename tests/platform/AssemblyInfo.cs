// The runtime is one process-wide loop with singletons: tests in an assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
