/*
 * Pins down the rules of EventDispatcher: duplicates, removal, failing listeners, nesting depth
 * and changes made during a dispatch. Each test gets its own bus and its own call list, so nothing
 * carries over through GameWorld. The listeners A and B append their names to the list, which
 * makes the order and number of calls directly comparable.
 */
using Host.Shell;

namespace Host.Tests.Shell;

public sealed class EventDispatcherTests
{
    private readonly EventDispatcher _bus = new();
    private readonly List<string> _calls = [];

    [Fact]
    public void DuplicatesRunTwiceAndOneRemovalLeavesOne()
    {
        _bus.AddEventListener("E", A);
        _bus.AddEventListener("E", A);
        _bus.DispatchEvent("E");
        Assert.Equal(["A", "A"], _calls);

        // A fresh delegate of the same target and method removes the registered one.
        _bus.RemoveEventListener("E", new MyEventHandlerX(A));
        _calls.Clear();
        _bus.DispatchEvent("E");
        Assert.Equal(["A"], _calls);
    }

    [Fact]
    public void RemovingTheLastListenerDropsTheNameAndUnknownRemovalsChangeNothing()
    {
        // Neither a name without listeners nor a listener that was not registered may raise an
        // error or disturb what is there.
        _bus.RemoveEventListener("Nothing", A);
        _bus.Regist("E", A);
        _bus.UnRegist("E", B);
        Assert.True(_bus.HasListeners("E"));
        _bus.UnRegist("E", A);
        Assert.False(_bus.HasListeners("E"));
        _bus.DispatchEvent("E");
        Assert.Empty(_calls);
        _bus.ClearEvents("Unknown");
    }

    [Fact]
    public void ListenersReceiveTheSameArgumentArray()
    {
        object?[]? seen = null;
        _bus.AddEventListener("E", args => seen = args);
        var sent = new object?[] { 1, "two", null };
        _bus.DispatchEvent("E", sent);
        // The same array instance is handed on, so a listener that writes to it changes what the
        // sender holds.
        Assert.Same(sent, seen);
    }

    [Fact]
    public void AFailingListenerStopsTheRestAndIsLoggedWithTheTemplate()
    {
        // Limited to this thread, so errors logged by tests running in parallel do not upset the
        // single-line check.
        using var log = new LogCapture(thisThreadOnly: true);
        _bus.AddEventListener("E", A);
        _bus.AddEventListener("E", _ => throw new InvalidOperationException("listener broke"));
        _bus.AddEventListener("E", B);
        _bus.DispatchEvent("E");

        Assert.Equal(["A"], _calls);
        var line = Assert.Single(log.Errors);
        Assert.StartsWith("DispatchEvent Error, Event:E, Error:listener broke, ", line);
        Assert.Contains("EventDispatcherTests", line);
        // The depth must return to 0 after a failure too, or later dispatches would reach the
        // nesting limit early.
        Assert.Equal(0, _bus.StackDeep);
    }

    [Fact]
    public void EightNestedDispatchesRunAndTheNinthIsRefused()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        var depthReached = 0;
        _bus.AddEventListener("Deep", args =>
        {
            var depth = (int)args[0]!;
            depthReached = Math.Max(depthReached, depth);
            // The call from depth 8 would be the ninth level. It is refused with a log line
            // instead of an exception, so the listener at depth 8 still records its own end.
            _bus.DispatchEvent("Deep", depth + 1);
            _calls.Add($"done {depth}");
            return null;
        });
        _bus.DispatchEvent("Deep", 1);

        Assert.Equal(8, depthReached);
        // Each listener records itself after its nested dispatch returns, so the deepest comes
        // first: done 8 down to done 1.
        Assert.Equal(Enumerable.Range(1, 8).Reverse().Select(d => $"done {d}"), _calls);
        var line = Assert.Single(log.Errors);
        Assert.StartsWith("DispatchEvent Error, Event:Deep, Error:Event stack overflow, ", line);
        Assert.Equal(0, _bus.StackDeep);
    }

    [Fact]
    public void ChangesDuringADispatchTakeEffectFromTheNextOne()
    {
        _bus.AddEventListener("E", args =>
        {
            _calls.Add("first");
            // B still runs in this dispatch and A does not, so the running dispatch keeps the
            // listeners it began with.
            _bus.RemoveEventListener("E", B);
            _bus.AddEventListener("E", A);
            return null;
        });
        _bus.AddEventListener("E", B);
        _bus.DispatchEvent("E");
        Assert.Equal(["first", "B"], _calls);

        _calls.Clear();
        _bus.DispatchEvent("E");
        // The first listener adds A once more during this second dispatch, but that copy would
        // only run in a third.
        Assert.Equal(["first", "A"], _calls);
    }

    [Fact]
    public void AnAbsentNameIsLoggedInADispatchButRaisedElsewhere()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        // Dispatching catches and logs the missing name, whereas the registration methods let the
        // exception reach the caller.
        _bus.DispatchEvent(null!);
        Assert.Single(log.Errors);
        Assert.Throws<ArgumentNullException>(() => _bus.AddEventListener(null!, A));
        Assert.Throws<ArgumentNullException>(() => _bus.RemoveEventListener(null!, A));
        Assert.Throws<ArgumentNullException>(() => _bus.ClearEvents(null!));
    }

    [Fact]
    public void TheGameWorldBusIsOneInstance() => Assert.Same(EventDispatcher.GameWorld, EventDispatcher.GameWorld);

    private object? A(object?[] args)
    {
        _calls.Add("A");
        return null;
    }

    private object? B(object?[] args)
    {
        _calls.Add("B");
        return null;
    }
}
