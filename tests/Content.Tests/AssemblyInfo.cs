// The runtime is process-wide by design (one process, one client), so tests that create one run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
