using System.Globalization;

namespace Bench.Measuring;

/// <summary>The figures of both sides and the ratio of each round (measured / reference).</summary>
public sealed record RatioFigure(Samples Measured, Samples Reference, Samples Ratio)
{
    /// <summary>"median 0.82 (0.79–0.85 over 7 alternating rounds)".</summary>
    public string Describe(string format = "F2") =>
        string.Create(CultureInfo.InvariantCulture, $"median {Ratio.Describe(format)} over {Ratio.Count} alternating rounds");
}
