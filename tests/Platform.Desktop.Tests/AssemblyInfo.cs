using TestSupport.Isolation;

// The runtime is process-wide by design (one process, one client), so tests that create one run one at a time;
// a runtime that a failed set-up leaves running is released before the next test.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestFramework(RuntimeIsolation.TypeName, RuntimeIsolation.AssemblyName)]
