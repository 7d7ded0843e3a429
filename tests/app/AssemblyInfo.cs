// Each test runs the app as its own process in its own data folder (the window tests on displays of their own or
// apart on the shared one), so the test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
