// Every test starts its own service on its own port and data folder, so they run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
