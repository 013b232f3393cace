// The engine keeps its world in process-wide state (as game engines do), so tests that touch it run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
