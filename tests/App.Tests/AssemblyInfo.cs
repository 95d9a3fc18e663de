// The runtime and the host's settings are process-wide, so tests that run the app run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
