/*
 * Checks how a Gradient turns a time into a colour. Colour keys and alpha keys are read as two
 * separate tracks, so one time can lie between different pairs of keys. A theory runs one set of
 * keys through both modes, and a fact covers single keys, a gradient without keys and an empty
 * colour list.
 */
using Engine.Maths;

namespace Engine.Tests.Maths;

public sealed class GradientTests
{
    [Theory]
    [InlineData(GradientMode.Blend, -1f, 1f, 0f, 0f, 0f)]
    [InlineData(GradientMode.Blend, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(GradientMode.Blend, 0.25f, 0.5f, 0.5f, 0f, 0.5f)]
    [InlineData(GradientMode.Blend, 0.5f, 0f, 1f, 0f, 1f)]
    [InlineData(GradientMode.Blend, 0.6f, 0f, 0.8f, 0.2f, 0.84f)]
    [InlineData(GradientMode.Blend, 0.75f, 0f, 0.5f, 0.5f, 0.6f)]
    [InlineData(GradientMode.Blend, 1f, 0f, 0f, 1f, 0.2f)]
    [InlineData(GradientMode.Blend, 7f, 0f, 0f, 1f, 0.2f)]
    [InlineData(GradientMode.Fixed, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(GradientMode.Fixed, 0.25f, 0f, 1f, 0f, 1f)]
    [InlineData(GradientMode.Fixed, 0.5f, 0f, 1f, 0f, 1f)]
    [InlineData(GradientMode.Fixed, 0.51f, 0f, 0f, 1f, 0.2f)]
    [InlineData(GradientMode.Fixed, 1f, 0f, 0f, 1f, 0.2f)]
    public void EvaluatesColourAndAlphaKeysApart(GradientMode mode, float time, float r, float g, float b, float a)
    {
        // Keys given out of order on purpose: the gradient sorts them.
        var gradient = new Gradient { Mode = mode };
        gradient.SetKeys(
            [new(Color.Blue, 1f), new(Color.Red, 0f), new(Color.Green, 0.5f)],
            [new(0.2f, 1f), new(0f, 0f), new(1f, 0.5f)]);

        // At 0.6 Blend is 0.2 of the way from green at 0.5 to blue at 1, giving 0.8 and 0.2, while
        // alpha falls from 1 to 0.84. Fixed takes the first key at or after the time: 0.5 is still
        // green, 0.51 is blue.
        var color = gradient.Evaluate(time);

        Assert.Equal(r, color.R, 4);
        Assert.Equal(g, color.G, 4);
        Assert.Equal(b, color.B, 4);
        Assert.Equal(a, color.A, 4);
    }

    [Fact]
    public void KeysInsideTheSpanHoldTheirValueToTheEnds()
    {
        var gradient = new Gradient();
        gradient.SetKeys([new(new Color(0.2f, 0.4f, 0.6f), 0.3f)], [new(0.5f, 0.8f)]);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), gradient.Evaluate(0f));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), gradient.Evaluate(1f));
        // A gradient whose keys were not set gives opaque white.
        Assert.Equal(Color.White, new Gradient().Evaluate(0.7f));
        Assert.Equal([0.3f], gradient.ColorKeys.Select(k => k.Time));
        Assert.Throws<ArgumentException>(() => gradient.SetKeys([], [new(1f, 0f)]));
    }
}
