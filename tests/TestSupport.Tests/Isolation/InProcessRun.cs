/*
 * Runs one test class through the isolating framework in two phases, discovery and then execution,
 * and returns what was reported. Each phase gets its own sink, which collects messages and sets an
 * event when the phase completes, because the framework reports through messages and not return
 * values. The calling test blocks on that event, so the outcomes are read only after the assembly
 * has finished.
 */
using System.Reflection;
using TestSupport.Isolation;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport.Tests.Isolation;

/// <summary>Runs the tests of one class of this assembly through <see cref="RuntimeIsolation"/> inside this process.</summary>
internal static class InProcessRun
{
    /// <summary>The outcome of each test (by method name) and of each class or collection clean-up, in the order reported.</summary>
    public static List<(string Name, bool Passed, string Message)> Of(Type testClass)
    {
        using var framework = new RuntimeIsolation(new NullMessageSink());
        var assembly = testClass.Assembly;
        var discoverer = framework.GetDiscoverer(Reflector.Wrap(assembly));
        var discovered = new Sink();
        discoverer.Find(testClass.FullName!, includeSourceInformation: false, discovered, new Options());
        discovered.Done.WaitOne();
        // A class in which no tests were found would otherwise give an empty run that looks like a
        // result.
        Assert.NotEmpty(discovered.TestCases);

        using var executor = framework.GetExecutor(assembly.GetName());
        var results = new Sink();
        var options = new Options();
        // The runtime is process-wide, so tests running side by side would see each other's.
        options.SetValue("xunit.execution.DisableParallelization", true);
        executor.RunTests(discovered.TestCases, results, options);
        // The wait is bounded so that a run which never reports its end fails here and does not
        // hang the suite.
        Assert.True(results.Done.WaitOne(TimeSpan.FromSeconds(30)), "the in-process run finished");
        return results.Outcomes;
    }

    private sealed class Sink : LongLivedMarshalByRefObject, IMessageSink
    {
        public List<ITestCase> TestCases { get; } = [];

        public List<(string, bool, string)> Outcomes { get; } = [];

        public ManualResetEvent Done { get; } = new(false);

        public bool OnMessage(IMessageSinkMessage message)
        {
            // One lock guards both lists, whichever thread a message arrives on.
            lock (Outcomes)
            {
                switch (message)
                {
                    case ITestCaseDiscoveryMessage found:
                        TestCases.Add(found.TestCase);
                        break;
                    case ITestPassed passed:
                        Outcomes.Add((passed.TestMethod.Method.Name, true, ""));
                        break;
                    case ITestFailed failed:
                        // A failure can carry several messages, one per nested exception; a
                        // throwing class fixture gives its wrapper's message, " / ", then the
                        // cause.
                        Outcomes.Add((failed.TestMethod.Method.Name, false, string.Join(" / ", failed.Messages)));
                        break;
                    case ITestClassCleanupFailure cleanup:
                        Outcomes.Add(("class clean-up", false, string.Join(" / ", cleanup.Messages)));
                        break;
                    case ITestCollectionCleanupFailure cleanup:
                        Outcomes.Add(("collection clean-up", false, string.Join(" / ", cleanup.Messages)));
                        break;
                    // Either message ends its phase, so the same sink type serves discovery and
                    // execution.
                    case IDiscoveryCompleteMessage or ITestAssemblyFinished:
                        Done.Set();
                        break;
                }
            }

            // True tells xunit to carry on; false would ask it to stop.
            return true;
        }
    }

    private sealed class Options : ITestFrameworkDiscoveryOptions, ITestFrameworkExecutionOptions
    {
        private readonly Dictionary<string, object?> _values = [];

        /// <summary>
        /// An option that was never set reads as the type's default, null for a nullable one, which
        /// leaves xunit to apply its own default.
        /// </summary>
        public TValue GetValue<TValue>(string name) => _values.TryGetValue(name, out var value) ? (TValue)value! : default!;

        public void SetValue<TValue>(string name, TValue value) => _values[name] = value;
    }
}
