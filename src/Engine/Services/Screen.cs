/*
 * Forwards to the ScreenState of the current runtime, looked up on each access rather than cached,
 * so a change of Runtime.Current shows at once.
 */
using Engine.Maths;

namespace Engine.Services;

/// <summary>The screen of the running game.</summary>
public static class Screen
{
    private static ScreenState State => Runtime.Current.Screen;

    public static int Width => State.Width;

    public static int Height => State.Height;

    public static float Dpi => State.Dpi;

    public static bool FullScreen => State.FullScreen;

    public static Rect SafeArea => State.SafeArea;

    public static int SleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }

    /// <summary>
    /// When a platform listens, Width and Height change only after it reports the new size.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen) => State.SetResolution(width, height, fullScreen);
}
