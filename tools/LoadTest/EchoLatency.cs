namespace LoadTest;

/// <summary>Percentiles of the clients' echo times: from sending a chat message to its own copy coming back.</summary>
public sealed record EchoLatency(int Count, double MedianMs, double P90Ms, double P99Ms, double MaxMs)
{
    /// <summary>The bar for the sample server: the median echo stays under this while every message arrives.</summary>
    public const double MedianTargetMs = 20;

    public static EchoLatency From(IEnumerable<int> microseconds)
    {
        var sorted = microseconds.ToArray();
        Array.Sort(sorted);
        return sorted.Length == 0
            ? new EchoLatency(0, double.NaN, double.NaN, double.NaN, double.NaN)
            : new EchoLatency(sorted.Length, At(sorted, 0.5), At(sorted, 0.9), At(sorted, 0.99), sorted[^1] / 1000.0);
    }

    public override string ToString() =>
        $"echo of {Count} own messages: median {MedianMs:F1} ms, p90 {P90Ms:F1} ms, p99 {P99Ms:F1} ms, max {MaxMs:F1} ms (target: median under {MedianTargetMs:0} ms)";

    // Nearest rank: the smallest value with at least the fraction of samples at or below it.
    private static double At(int[] sorted, double fraction) =>
        sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)] / 1000.0;
}
