using TestSupport.Isolation;

// The runtime and the host's settings are process-wide, so tests that run the app run one at a time;
// a runtime that a failed set-up leaves running is released before the next test.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestFramework(RuntimeIsolation.TypeName, RuntimeIsolation.AssemblyName)]
