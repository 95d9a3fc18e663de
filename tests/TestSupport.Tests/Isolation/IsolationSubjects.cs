using Engine;
using Engine.Headless;

// Subjects of the isolation tests. They are internal, so the normal run does not find them;
// InProcessRun runs them by name.
#pragma warning disable xUnit1000 // test classes must be public

namespace TestSupport.Tests.Isolation;

/// <summary>Starts the runtime, then finds a tool missing: the set-up fails after the runtime is up.</summary>
internal sealed class SetUpThatThrows : IDisposable
{
    public const string Missing = "This test needs the 'tool' command (Debian: apt-get install tool).";

    private readonly HeadlessRunner _run = new();

    public SetUpThatThrows() => throw new InvalidOperationException(Missing);

    [Fact]
    public void First() => _run.Step();

    [Fact]
    public void Second() => _run.Step();

    public void Dispose() => _run.Dispose();
}

internal sealed class ThrowingFixture : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public ThrowingFixture() => throw new InvalidOperationException(SetUpThatThrows.Missing);

    public void Dispose() => _run.Dispose();
}

internal sealed class ClassFixtureThatThrows(ThrowingFixture fixture) : IClassFixture<ThrowingFixture>
{
    [Fact]
    public void Uses_the_fixture() => Assert.NotNull(fixture);
}

internal sealed class TestThatLeaks
{
    [Fact]
    public void Forgets_to_dispose() => _ = new HeadlessRunner();
}

internal sealed class SharedRunner : IDisposable
{
    public HeadlessRunner Run { get; } = new();

    public void Dispose() => Run.Dispose();
}

/// <summary>A runtime that a class fixture holds lives on from one test of the class to the next.</summary>
internal sealed class ClassFixtureShared(SharedRunner shared) : IClassFixture<SharedRunner>
{
    [Fact]
    public void First() => Assert.Same(shared.Run.Runtime, Runtime.Current);

    [Fact]
    public void Second() => Assert.Same(shared.Run.Runtime, Runtime.Current);
}

internal sealed class ForgetfulFixture
{
    public HeadlessRunner Run { get; } = new();
}

internal sealed class ClassFixtureThatLeaks(ForgetfulFixture fixture) : IClassFixture<ForgetfulFixture>
{
    [Fact]
    public void Runs() => fixture.Run.Step();
}
