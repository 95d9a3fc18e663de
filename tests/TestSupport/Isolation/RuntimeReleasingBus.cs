using Engine;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport.Isolation;

/// <summary>
/// Watches the runner's messages, which arrive on the running test's thread in order: a collection,
/// class or test starts, then ends after its fixtures were disposed. A runtime that is running at the
/// end but was not at the start was left behind; it is disposed there. When nothing had failed, the
/// leak itself is the fault and is reported as a failure of that test, class or collection.
/// </summary>
internal sealed class RuntimeReleasingBus(IMessageBus inner) : IMessageBus
{
    public const string TestLeftItsRuntime = "The test passed but left a runtime running; its fixture must dispose it. It was released so that later tests start clean.";

    private readonly Stack<Scope> _scopes = new();
    private readonly Lock _lock = new();

    public bool QueueMessage(IMessageSinkMessage message)
    {
        lock (_lock)
        {
            return inner.QueueMessage(Watch(message));
        }
    }

    public void Dispose() => inner.Dispose();

    private IMessageSinkMessage Watch(IMessageSinkMessage message)
    {
        switch (message)
        {
            case ITestCollectionStarting or ITestClassStarting or ITestStarting:
                _scopes.Push(new Scope(Runtime.IsRunning ? Runtime.Current : null));
                break;
            case ITestFailed:
                foreach (var scope in _scopes)
                {
                    scope.Failed = true;
                }

                ReleaseLeftOver();
                break;
            case ITestPassed passed when ReleaseLeftOver():
                return new TestFailed(passed.Test, passed.ExecutionTime, passed.Output, new InvalidOperationException(TestLeftItsRuntime));
            case ITestFinished when _scopes.Count > 0:
                _scopes.Pop();
                break;
            case ITestClassFinished finished when _scopes.Count > 0:
                if (EndScope())
                {
                    inner.QueueMessage(new TestClassCleanupFailure(finished.TestCases, finished.TestClass, Leak($"A class fixture of {finished.TestClass.Class.Name}")));
                }

                break;
            case ITestCollectionFinished finished when _scopes.Count > 0:
                if (EndScope())
                {
                    inner.QueueMessage(new TestCollectionCleanupFailure(finished.TestCases, finished.TestCollection, Leak($"A fixture of the collection '{finished.TestCollection.DisplayName}'")));
                }

                break;
        }

        return message;
    }

    /// <summary>Ends the innermost scope; tells whether it left a runtime behind with no failure to explain it.</summary>
    private bool EndScope()
    {
        var scope = _scopes.Peek();
        var leaked = ReleaseLeftOver();
        _scopes.Pop();
        return leaked && !scope.Failed;
    }

    /// <summary>Disposes the running runtime when the innermost scope did not start with it.</summary>
    private bool ReleaseLeftOver()
    {
        if (_scopes.Count == 0 || !Runtime.IsRunning || ReferenceEquals(Runtime.Current, _scopes.Peek().RuntimeAtStart))
        {
            return false;
        }

        Runtime.Current.Dispose();
        return true;
    }

    private static InvalidOperationException Leak(string owner) =>
        new($"{owner} left a runtime running; its Dispose must dispose it. It was released so that later tests start clean.");

    private sealed class Scope(Runtime? runtimeAtStart)
    {
        public Runtime? RuntimeAtStart { get; } = runtimeAtStart;

        public bool Failed { get; set; }
    }
}
