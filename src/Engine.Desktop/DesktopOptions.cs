namespace Engine.Desktop;

/// <summary>How the desktop window starts.</summary>
public sealed class DesktopOptions
{
    public string Title { get; init; } = "Game";

    /// <summary>Window size in screen units (the framebuffer may have more pixels on a dense screen).</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Resizable { get; init; } = true;

    /// <summary>Start in full screen; F11 or Alt+Enter switches at run time.</summary>
    public bool FullScreen { get; init; }

    /// <summary>When false the loop runs as fast as it can (tests, benchmarks) instead of at the engine's target frame rate.</summary>
    public bool LimitFrameRate { get; init; } = true;

    /// <summary>Try to open the sound device; when false (or when it fails) audio keeps time silently.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// Keep the last frame readable after it was shown (<see cref="DesktopPlatform.CaptureWindow"/>,
    /// screenshots): frames are drawn into a frame target and copied into the window. Off, a frame
    /// that fills the window is drawn straight into it, sparing that copy of every pixel; the app
    /// and the benchmarks run so.
    /// </summary>
    public bool KeepLastFrame { get; init; } = true;
}
