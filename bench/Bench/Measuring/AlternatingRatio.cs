namespace Bench.Measuring;

/// <summary>
/// A measured side against its reference, timed alternately in one process: every round runs one
/// pass of each and gives one ratio, and the order swaps from round to round so that neither side
/// always runs after the other (warm caches, a clock boost, a neighbour's burst of load). The figure
/// is the median ratio with its spread, not one pass of each side taken one after the other.
/// </summary>
public static class AlternatingRatio
{
    /// <param name="rounds">Rounds measured, after <paramref name="warmUpRounds"/> of both sides that are not.</param>
    /// <param name="measured">One pass of the measured side; returns its figure (a rate or a cost).</param>
    /// <param name="reference">One pass of the reference, returning the same kind of figure.</param>
    public static RatioFigure Measure(int rounds, Func<double> measured, Func<double> reference, int warmUpRounds = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rounds, 2);
        for (var i = 0; i < warmUpRounds; i++)
        {
            measured();
            reference();
        }

        var measuredFigures = new double[rounds];
        var referenceFigures = new double[rounds];
        var ratios = new double[rounds];
        for (var round = 0; round < rounds; round++)
        {
            if (round % 2 == 0)
            {
                measuredFigures[round] = measured();
                referenceFigures[round] = reference();
            }
            else
            {
                referenceFigures[round] = reference();
                measuredFigures[round] = measured();
            }

            ratios[round] = measuredFigures[round] / referenceFigures[round];
        }

        return new RatioFigure(new Samples(measuredFigures), new Samples(referenceFigures), new Samples(ratios));
    }
}
