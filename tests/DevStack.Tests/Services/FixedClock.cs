/*
 * Returns the constructor's instant from every GetUtcNow call, so time stands still.
 */
namespace DevStack.Tests.Services;

internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
