/*
 * Checks RandomValues by drawing many values and comparing their bounds and shares with those of a
 * uniform distribution. The generator is static state, so a test whose result depends on the draws
 * calls InitState first. The fixed seeds also make the tolerance checks repeatable.
 */
using Engine.Maths;

namespace Engine.Tests.Maths;

public sealed class RandomValuesTests
{
    private const int Draws = 20_000;

    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        RandomValues.InitState(77);
        var first = Sequence();
        RandomValues.InitState(77);
        Assert.Equal(first, Sequence());
        RandomValues.InitState(78);
        Assert.NotEqual(first, Sequence());

        // Float and integer draws alternate, so the seed has to govern both kinds; the list is
        // filled at once, before the next InitState.
        static List<float> Sequence() => [.. Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? RandomValues.Value : RandomValues.Range(-5, 5))];
    }

    [Theory]
    [InlineData(-2, 3)]
    [InlineData(0, 1)]
    [InlineData(10, 14)]
    public void IntegerRangesCoverEveryValueButTheMaximum(int min, int max)
    {
        RandomValues.InitState(1);
        var seen = Enumerable.Range(0, Draws).Select(_ => RandomValues.Range(min, max)).ToHashSet();
        // For -2 and 3 the set must be -2 to 2: a missing value fails just as the maximum turning
        // up would.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void AnEmptyIntegerRangeGivesItsMinimum()
    {
        Assert.Equal(4, RandomValues.Range(4, 4));
        Assert.Equal(4, RandomValues.Range(4, 2));
    }

    [Fact]
    public void FloatsStayInsideTheirBoundsAndSpreadEvenly()
    {
        RandomValues.InitState(2);
        var values = Enumerable.Range(0, Draws).Select(_ => RandomValues.Value).ToArray();
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.InRange(values.Average(), 0.48, 0.52);
        // A tenth of 20,000 draws is 2,000, so 1,800 to 2,200 pass.
        Assert.InRange(values.Count(v => v < 0.1f), Draws / 10 * 0.9, Draws / 10 * 1.1);

        var ranged = Enumerable.Range(0, Draws).Select(_ => RandomValues.Range(-3f, 1.5f)).ToArray();
        Assert.All(ranged, v => Assert.InRange(v, -3f, 1.5f));
        Assert.True(ranged.Min() < -2.9f && ranged.Max() > 1.4f);
    }

    [Fact]
    public void PointsFillTheUnitCircleAndSphereUniformly()
    {
        RandomValues.InitState(3);
        var circle = Enumerable.Range(0, Draws).Select(_ => RandomValues.InsideUnitCircle).ToArray();
        Assert.All(circle, p => Assert.True(p.Length() <= 1.0001f));
        // Uniform over the area: a quarter of the points lie within half the radius, one per quadrant each.
        Assert.InRange(circle.Count(p => p.Length() < 0.5f) / (double)Draws, 0.23, 0.27);
        Assert.InRange(circle.Count(p => p.X > 0 && p.Y < 0) / (double)Draws, 0.23, 0.27);

        var surface = Enumerable.Range(0, Draws).Select(_ => RandomValues.OnUnitSphere).ToArray();
        Assert.All(surface, p => Assert.Equal(1f, p.Length(), 3));
        // The cap above z = 0.5 holds (1 - 0.5) / 2, a quarter, of a sphere's surface.
        Assert.InRange(surface.Count(p => p.Z > 0.5f) / (double)Draws, 0.23, 0.27);

        var ball = Enumerable.Range(0, Draws).Select(_ => RandomValues.InsideUnitSphere).ToArray();
        Assert.All(ball, p => Assert.True(p.Length() <= 1.0001f));
        // Volume goes with the cube of the radius: 0.5 × 0.5 × 0.5 = 0.125.
        Assert.InRange(ball.Count(p => p.Length() < 0.5f) / (double)Draws, 0.105, 0.145);
    }
}
