using System.Globalization;

namespace Bench.Measuring;

/// <summary>Figures of repeated runs in the order they were taken: the first, the best, the median and the spread.</summary>
public sealed class Samples
{
    private readonly double[] _sorted;

    public Samples(IReadOnlyList<double> values)
    {
        if (values.Count == 0)
        {
            throw new ArgumentException("At least one figure is needed.", nameof(values));
        }

        Values = [.. values];
        _sorted = [.. values.Order()];
    }

    /// <summary>In the order they were taken.</summary>
    public IReadOnlyList<double> Values { get; }

    public int Count => Values.Count;

    /// <summary>The first run: the cold one a player waits for.</summary>
    public double First => Values[0];

    public double Min => _sorted[0];

    public double Max => _sorted[^1];

    public double Median => Percentile(50);

    /// <summary>The figure below which <paramref name="percent"/> of the runs fall, interpolated between neighbours.</summary>
    public double Percentile(double percent)
    {
        var position = percent / 100 * (_sorted.Length - 1);
        var below = (int)Math.Floor(position);
        var above = Math.Min(below + 1, _sorted.Length - 1);
        return _sorted[below] + ((_sorted[above] - _sorted[below]) * (position - below));
    }

    /// <summary>"median (min–max)" in the given number format.</summary>
    public string Describe(string format = "F2") =>
        string.Create(CultureInfo.InvariantCulture, $"{Median.ToString(format, CultureInfo.InvariantCulture)} ({Min.ToString(format, CultureInfo.InvariantCulture)}–{Max.ToString(format, CultureInfo.InvariantCulture)})");
}
