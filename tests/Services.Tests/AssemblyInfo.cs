// The engine, the preferences and the services' writer are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
