using System.Numerics;
using Engine.Desktop.Text;
using Engine.Maths;
using Engine.Text;
using Engine.UI;

namespace Engine.Desktop.Tests.Screens;

/// <summary>Fonts and glyph places for the text checks of the screen tests.</summary>
internal static class Glyphs
{
    /// <summary>A system font with Latin letters; Chinese comes from the system fallback unless it is turned off.</summary>
    public static Font LatinFont(bool systemFallback = true)
    {
        var path = FontConfigLocator.Find('L') ?? throw new InvalidOperationException("No system font has Latin letters (Debian: apt-get install fonts-dejavu-core).");
        var font = Font.FromFile(path);
        font.UseSystemFallback = systemFallback;
        return font;
    }

    public static bool IsChinese(int codePoint) => codePoint is >= 0x4E00 and <= 0x9FFF;

    /// <summary>Each visible character of a label's last layout with its quad in pixels, given how the label's space maps to pixels.</summary>
    public static List<(int CodePoint, RectInt Box)> Boxes(Label label, Func<Vector2, Vector2> toPixels)
    {
        var result = new List<(int, RectInt)>();
        foreach (var q in label.Generator.Quads)
        {
            var a = toPixels(q.BottomLeft);
            var b = toPixels(q.TopRight);
            var x = (int)MathF.Floor(MathF.Min(a.X, b.X));
            var y = (int)MathF.Floor(MathF.Min(a.Y, b.Y));
            var box = new RectInt(x, y, (int)MathF.Ceiling(MathF.Max(a.X, b.X)) - x, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y)) - y);
            result.Add((label.Generator.Characters[q.CharacterIndex].CodePoint, box));
        }

        return result;
    }
}
