/*
 * Checks the easing functions by calling Eases.Evaluate directly, with no runtime and no tween
 * behind it. The theories cover the end points, chosen values in between, and the flash ease,
 * whose end depends on a swing count. The last test reads a table of ease numbers from the docs
 * folder, which FindDoc locates by walking up from the test binaries, and compares it with the
 * enum in both directions.
 */
using Engine.Tween;

namespace Engine.Tests.Tween;

public sealed class EaseTests
{
    public static TheoryData<Ease> EasesThatEndAtOne()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            // The flash eases are left out because their value at 1 depends on the swing count:
            // Flash with two swings ends at 0.
            if (e is not (Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash))
            {
                data.Add(e);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EasesThatEndAtOne))]
    public void StartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// The expected values come from the formulas: InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125,
    /// and OutExpo at 0.5 is 1 - 2^-5 = 0.96875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void MatchesKnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Fact]
    public void BackOvershootsAndElasticOscillatesPastTheEnd()
    {
        Assert.True(Eases.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Eases.Evaluate(Ease.OutBack, 0.8f) > 1f);
        var max = Enumerable.Range(0, 100).Max(i => Eases.Evaluate(Ease.OutElastic, i / 100f));
        Assert.True(max > 1f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0f)]
    [InlineData(3f, 1f)]
    public void FlashSwingsAsOftenAsTheOvershootSays(float swings, float end)
    {
        Assert.Equal(end, Eases.Evaluate(Ease.Flash, 1f, swings));
        // One swing lasts 1 / swings, so with two swings the value peaks at t = 0.5 and is back at
        // 0 at t = 1.
        Assert.Equal(1f, Eases.Evaluate(Ease.Flash, 1f / swings, swings), 4);
    }

    [Fact]
    public void DocumentedNumbersMatchTheEnum()
    {
        // Scripts pass these numbers; the page they read must agree with the code.
        var page = File.ReadAllLines(FindDoc("tween-eases.md"));
        // Keeps only rows whose first cell is an integer, which drops prose, headings and divider
        // rows. ToDictionary throws if a name is listed twice.
        var rows = page
            .Select(l => l.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            .Where(c => c.Length >= 2 && int.TryParse(c[0], out _))
            .ToDictionary(c => c[1].Trim('`'), c => int.Parse(c[0]));
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.True(rows.TryGetValue(e.ToString(), out var n), $"{e} is not documented");
            Assert.Equal((int)e, n);
        }

        // The loop finds eases missing from the page; equal counts then rule out rows that name no
        // ease.
        Assert.Equal(Enum.GetValues<Ease>().Length, rows.Count);
    }

    private static string FindDoc(string name)
    {
        // Parent is null above the root, which ends the search and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "docs", name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        throw new FileNotFoundException(name);
    }
}
