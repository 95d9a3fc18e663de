using Engine.Maths;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Screens;

/// <summary>Keeps window captures as PNG files beside the test output and measures what they show.</summary>
internal static class Screenshot
{
    /// <summary>The folder the screenshots of a run go to.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    public static void Save(Texture2D shot, string name)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(Path.Combine(Folder, name + ".png"), shot.EncodeToPng());
    }

    /// <summary>The share (0..1) of pixels in a rectangle whose colour differs from <paramref name="background"/> by more than a little.</summary>
    public static float Ink(Texture2D shot, RectInt area, Color32 background)
    {
        var inked = 0;
        for (var y = area.Y; y < area.Y + area.Height; y++)
        {
            for (var x = area.X; x < area.X + area.Width; x++)
            {
                var p = shot.GetPixel(x, y);
                if (Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) > 48)
                {
                    inked++;
                }
            }
        }

        return inked / (float)Math.Max(1, area.Width * area.Height);
    }

    /// <summary>Which pixels of a rectangle carry ink, row by row: two glyphs of the same shape give the same pattern.</summary>
    public static bool[] InkPattern(Texture2D shot, RectInt area, Color32 background)
    {
        var pattern = new bool[area.Width * area.Height];
        for (var y = 0; y < area.Height; y++)
        {
            for (var x = 0; x < area.Width; x++)
            {
                pattern[y * area.Width + x] = Ink(shot, new RectInt(area.X + x, area.Y + y, 1, 1), background) > 0f;
            }
        }

        return pattern;
    }

    public static void AssertColor(Color32 expected, Color32 actual, int tolerance = 3, string? where = null)
    {
        var close = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(close, $"expected {expected} but found {actual}{(where is null ? string.Empty : " at " + where)}");
    }
}
