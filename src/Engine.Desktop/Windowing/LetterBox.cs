using System.Numerics;
using Engine.Maths;

namespace Engine.Desktop.Windowing;

/// <summary>
/// The frame shown as large as fits in the window, centred, with bars on the sides left over. The
/// window's coordinates here are its framebuffer pixels; the frame's origin is bottom-left.
/// </summary>
public readonly record struct LetterBox(int WindowWidth, int WindowHeight, int FrameWidth, int FrameHeight)
{
    /// <summary>Where the frame is drawn, in window pixels from the bottom-left.</summary>
    public RectInt Destination
    {
        get
        {
            if (WindowWidth <= 0 || WindowHeight <= 0 || FrameWidth <= 0 || FrameHeight <= 0)
            {
                return new RectInt(0, 0, Math.Max(0, WindowWidth), Math.Max(0, WindowHeight));
            }

            var scale = Scale;
            var width = (int)MathF.Round(FrameWidth * scale);
            var height = (int)MathF.Round(FrameHeight * scale);
            return new RectInt((WindowWidth - width) / 2, (WindowHeight - height) / 2, width, height);
        }
    }

    /// <summary>Window pixels per frame pixel.</summary>
    public float Scale => FrameWidth <= 0 || FrameHeight <= 0 ? 1f : MathF.Min((float)WindowWidth / FrameWidth, (float)WindowHeight / FrameHeight);

    /// <summary>
    /// A point in window pixels counted from the top-left (as the window system reports the mouse)
    /// to frame pixels counted from the bottom-left. Points on the bars land outside the frame.
    /// </summary>
    public Vector2 WindowToFrame(Vector2 topLeftPoint)
    {
        var d = Destination;
        var fromBottom = WindowHeight - topLeftPoint.Y;
        var sx = d.Width == 0 ? 1f : (float)FrameWidth / d.Width;
        var sy = d.Height == 0 ? 1f : (float)FrameHeight / d.Height;
        return new Vector2((topLeftPoint.X - d.X) * sx, (fromBottom - d.Y) * sy);
    }
}
