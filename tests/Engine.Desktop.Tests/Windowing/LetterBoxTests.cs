/*
 * Checks LetterBox as plain arithmetic, without a window: where a frame of one size lands inside a
 * window of another, and how window points map back to frame pixels.
 */
using System.Numerics;
using Engine.Desktop.Windowing;
using Engine.Maths;

namespace Engine.Desktop.Tests.Windowing;

public sealed class LetterBoxTests
{
    /// <summary>
    /// For a 720x1280 frame in a 1280x720 window the scale is 720 / 1280 = 0.5625, so the width is
    /// 405 and the left bar (1280 - 405) / 2 = 437.5, expected as 437.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, 0, 0, 1280, 720)]
    [InlineData(1280, 720, 640, 360, 0, 0, 1280, 720)]
    [InlineData(1280, 720, 720, 1280, 437, 0, 405, 720)]
    [InlineData(800, 800, 1600, 900, 0, 175, 800, 450)]
    public void Frame_is_centred_as_large_as_fits(int ww, int wh, int fw, int fh, int x, int y, int w, int h) =>
        Assert.Equal(new RectInt(x, y, w, h), new LetterBox(ww, wh, fw, fh).Destination);

    [Theory]
    [InlineData(0, 0, 0, 360)]
    [InlineData(1280, 720, 640, 0)]
    [InlineData(640, 360, 320, 180)]
    [InlineData(100, 700, 50, 10)]
    public void Window_points_from_the_top_left_become_frame_pixels_from_the_bottom_left(float wx, float wy, float fx, float fy)
    {
        // A 640x360 frame shown at twice its size fills the 1280x720 window exactly.
        var box = new LetterBox(1280, 720, 640, 360);
        // Point (100, 700) gives x = 100 / 2 = 50 and y = (720 - 700) / 2 = 10.
        Assert.Equal(new Vector2(fx, fy), box.WindowToFrame(new Vector2(wx, wy)));
    }

    [Fact]
    public void Points_on_the_bars_fall_outside_the_frame()
    {
        var box = new LetterBox(1280, 720, 720, 1280);
        var left = box.WindowToFrame(new Vector2(10, 360));
        var centre = box.WindowToFrame(new Vector2(640, 360));

        Assert.True(left.X < 0);
        // The wider tolerance leaves room for the half pixel lost in the bar's width.
        Assert.Equal(360f, centre.X, 1f);
        Assert.Equal(640f, centre.Y, 0.5f);
    }
}
