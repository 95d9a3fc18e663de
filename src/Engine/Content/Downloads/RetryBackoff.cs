namespace Engine.Content.Downloads;

/// <summary>
/// How long a file waits before trying again: the first delay doubled per retry up to a ceiling,
/// then drawn from the upper half of that span, so many clients dropped at one moment (a server
/// restarting) spread out instead of arriving together.
/// </summary>
internal sealed class RetryBackoff
{
    private readonly TimeSpan _first;
    private readonly TimeSpan _ceiling;

    public RetryBackoff(TimeSpan first, TimeSpan ceiling)
    {
        _first = first;
        _ceiling = ceiling < first ? first : ceiling;
    }

    /// <summary>A wait for retry number <paramref name="retry"/>, between half its span and all of it.</summary>
    public TimeSpan Next(int retry)
    {
        var span = Span(retry);
        return TimeSpan.FromTicks((span.Ticks / 2) + (long)(Random.Shared.NextDouble() * (span.Ticks / 2)));
    }

    /// <summary>The upper bound of the wait before retry number <paramref name="retry"/> (0 for the first).</summary>
    private TimeSpan Span(int retry) =>
        TimeSpan.FromTicks((long)Math.Min(_ceiling.Ticks, _first.Ticks * Math.Pow(2, Math.Min(retry, 30))));
}
