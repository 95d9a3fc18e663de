/*
 * Runs each deliberately faulty or well-behaved subject class in-process and compares its outcomes
 * with the expected ones, covering throwing set-ups, leaks and a properly shared fixture.
 */
using Engine;
using TestSupport.Isolation;

namespace TestSupport.Tests.Isolation;

public sealed class RuntimeIsolationTests
{
    public static TheoryData<Type, string[]> Subjects => new()
    {
        // Without the isolation the second test would fail with "A runtime is already running".
        { typeof(SetUpThatThrows), [$"First failed: {SetUpThatThrows.Missing}", $"Second failed: {SetUpThatThrows.Missing}"] },
        { typeof(ClassFixtureThatThrows), [$"Uses_the_fixture failed: Class fixture type '{typeof(ThrowingFixture).FullName}' threw in its constructor / {SetUpThatThrows.Missing}"] },
        { typeof(TestThatLeaks), [$"Forgets_to_dispose failed: {RuntimeReleasingBus.TestLeftItsRuntime}"] },
        { typeof(ClassFixtureShared), ["First passed", "Second passed"] },
        { typeof(ClassFixtureThatLeaks), ["Runs passed", $"class clean-up failed: A class fixture of {typeof(ClassFixtureThatLeaks).FullName} left a runtime running"] },
    };

    [Theory]
    [MemberData(nameof(Subjects))]
    public void A_runtime_left_running_is_released_and_blamed_on_its_owner(Type subject, string[] expected)
    {
        // Both sides are sorted, so the order in which xunit runs the tests does not matter.
        var outcomes = InProcessRun.Of(subject).Select(o => $"{o.Name} {(o.Passed ? "passed" : "failed: " + o.Message)}").Order().ToList();

        // Zip stops at the shorter list, so without this check a missing or extra outcome would go
        // unnoticed.
        Assert.Equal(expected.Length, outcomes.Count);
        foreach (var (want, got) in expected.Order().Zip(outcomes))
        {
            // Only the start is compared, since a failure message may continue after the expected
            // text.
            Assert.StartsWith(want, got, StringComparison.Ordinal);
        }

        Assert.False(Runtime.IsRunning, "no runtime is left running after the run");
    }
}
