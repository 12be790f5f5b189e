// The game's hubs are static: one live world per process, so no two tests may run at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
