/*
 * Checks that a window's pixel size survives being written in density-independent units and
 * converted back.
 */
using App.Running;

namespace App.Tests.Running;

public sealed class ScreenSizeTextTests
{
    [Theory]
    [InlineData(1280, 720, 96f, "2134x1200")]
    [InlineData(1920, 1080, 144f, "2134x1200")]
    [InlineData(801, 599, 120f, "1068x799")]
    [InlineData(1000, 500, 160f, "1000x500")]
    public void TheSizeInDensityIndependentUnitsConvertsBackToTheSamePixels(int width, int height, float dpi, string expected)
    {
        var text = WindowDriver.ScreenSizeText(width, height, dpi);

        Assert.Equal(expected, text);
        // The boot's conversion: units times dpi / 160, floored.
        var parts = text.Split('x').Select(int.Parse).ToArray();
        // For 1280 at 96 dpi the scale is 0.6: 2134 gives 1280.4, floored to 1280, while 2133
        // would give 1279.
        var scale = dpi / 160f;
        Assert.Equal((width, height), ((int)MathF.Floor(parts[0] * scale), (int)MathF.Floor(parts[1] * scale)));
    }
}
