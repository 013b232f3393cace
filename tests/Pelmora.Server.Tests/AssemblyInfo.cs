// The service keeps no process-wide state (each test hosts its own instance over its own data folder),
// so its test classes run in parallel.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
