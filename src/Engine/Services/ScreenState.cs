using Engine.Maths;

namespace Engine.Services;

/// <summary>
/// The screen the game draws on. The platform reports size, density and safe area; the game asks
/// for a resolution and the platform answers by reporting the new size.
/// </summary>
public sealed class ScreenState
{
    /// <summary>The sleep timeout that keeps the screen always on.</summary>
    public const int NeverSleep = -1;

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public float Dpi { get; private set; } = 96f;

    public bool FullScreen { get; private set; }

    /// <summary>Seconds without input before the screen dims; <see cref="NeverSleep"/> keeps it on.</summary>
    public int SleepTimeout { get; set; } = NeverSleep;

    /// <summary>The part of the screen not covered by notches and rounded corners, in pixels.</summary>
    public Rect SafeArea { get; private set; } = new(0, 0, 1280, 720);

    /// <summary>Raised after the size changed, with the new width and height.</summary>
    public event Action<int, int>? SizeChanged;

    /// <summary>Raised when the game asks for a resolution; the platform applies it.</summary>
    public event Action<int, int, bool>? ResolutionRequested;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (ResolutionRequested is null)
        {
            // No platform listens (headless): the request takes effect at once.
            FullScreen = fullScreen;
            ReportSize(width, height);
            return;
        }

        ResolutionRequested(width, height, fullScreen);
    }

    /// <summary>Called by the platform when the rendered frame size changes.</summary>
    public void ReportSize(int width, int height)
    {
        if (width == Width && height == Height)
        {
            return;
        }

        var fullSafeArea = SafeArea == new Rect(0, 0, Width, Height);
        Width = width;
        Height = height;
        if (fullSafeArea)
        {
            SafeArea = new Rect(0, 0, width, height);
        }

        SizeChanged?.Invoke(width, height);
    }

    public void ReportDpi(float dpi) => Dpi = dpi > 0 ? dpi : Dpi;

    public void ReportFullScreen(bool fullScreen) => FullScreen = fullScreen;

    public void ReportSafeArea(Rect safeArea) => SafeArea = safeArea;
}
