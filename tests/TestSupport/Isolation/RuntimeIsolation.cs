using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport.Isolation;

/// <summary>
/// xunit's own test framework, with one addition: a runtime that a test, a class fixture or a
/// collection fixture leaves running is released when that test, class or collection ends. A set-up
/// that throws after it started the process-wide runtime then fails only its own tests, not every
/// later one with "A runtime is already running". Every test project names it once:
/// <c>[assembly: TestFramework(RuntimeIsolation.TypeName, RuntimeIsolation.AssemblyName)]</c>.
/// </summary>
public sealed class RuntimeIsolation(IMessageSink diagnosticMessageSink) : XunitTestFramework(diagnosticMessageSink)
{
    public const string TypeName = "TestSupport.Isolation." + nameof(RuntimeIsolation);
    public const string AssemblyName = "TestSupport";

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformation, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformation, diagnostics)
    {
        // xunit's executor is async void by contract: the runner waits for the assembly-finished message.
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(
        ITestAssembly testAssembly,
        IEnumerable<IXunitTestCase> testCases,
        IMessageSink diagnosticMessageSink,
        IMessageSink executionMessageSink,
        ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        protected override IMessageBus CreateMessageBus() => new RuntimeReleasingBus(base.CreateMessageBus());
    }
}
