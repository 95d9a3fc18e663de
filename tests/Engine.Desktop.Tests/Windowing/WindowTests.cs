/*
 * Exercises the shared window as a whole: frame size and letter box, screenshots, reported state,
 * clipboard, resizing and full screen. As the window outlives each test, those that change its
 * size or mode restore it in a finally block. Changes that pass through the window system take a
 * while to arrive, so such tests run frames through RunUntil before they assert.
 */
using Engine.Maths;
using Engine.Rendering;
using Engine.Services;

namespace Engine.Desktop.Tests.Windowing;

[Collection(WindowCollection.Name)]
public sealed class WindowTests(WindowFixture window)
{
    [Fact]
    public void Requested_resolution_sets_the_frame_which_the_window_shows_letter_boxed()
    {
        var red = new Color32(255, 0, 0, 255);
        try
        {
            window.Runtime.Screen.SetResolution(80, 120, fullScreen: true);
            using var shot = window.Render(c => c.Device.Clear(red));

            Assert.Equal((80, 120), (window.Device.FrameWidth, window.Device.FrameHeight));
            Assert.Equal((80, 120), (Screen.Width, Screen.Height));
            Assert.False(Screen.FullScreen);
            // An 80x120 frame fits 320x240 at scale 2, limited by the height: 160x240, with (320 -
            // 160) / 2 = 80 pixels of bar on either side. Columns 40 and 300 are therefore black.
            Assert.Equal(new RectInt(80, 0, 160, 240), window.Platform.LetterBox.Destination);
            Assert.Equal(new Color32(0, 0, 0, 255), shot.GetPixel(40, 120));
            Assert.Equal(red, shot.GetPixel(160, 120));
            Assert.Equal(new Color32(0, 0, 0, 255), shot.GetPixel(300, 120));
        }
        finally
        {
            // Drops the requested resolution, so that later tests again get a frame of the
            // window's size.
            window.Platform.FollowWindowSize();
        }
    }

    [Fact]
    public void Screenshot_is_saved_as_a_png_that_decodes_to_the_window()
    {
        var green = new Color32(0, 255, 0, 255);
        // Only the drawing matters here, so the returned capture is disposed; no frame runs before
        // SaveScreenshot, which therefore still finds the green one.
        window.Render(c => c.Device.Clear(green)).Dispose();
        var path = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"), "shot.png");

        // The folder in the path is new, so saving has to create it.
        window.Platform.SaveScreenshot(path);

        using var decoded = Texture2D.FromImage(File.ReadAllBytes(path));
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (decoded.Width, decoded.Height));
        Assert.Equal(green, decoded.GetPixel(10, 10));
    }

    [Fact]
    public void Window_reports_its_state_to_the_engine()
    {
        window.Platform.RunFrames(2);

        Assert.True(Screen.Dpi > 0);
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (Screen.Width, Screen.Height));
        Assert.False(window.Runtime.Application.IsPaused);
        Assert.IsType<Engine.Desktop.Input.RaylibInputSource>(window.Runtime.Input.Source);
    }

    [Fact]
    public void Clipboard_text_goes_through_the_window_system()
    {
        Assert.True(Clipboard.SetText("copied 文字"));

        Assert.Equal("copied 文字", Clipboard.GetText());
        // A separate clipboard object holds no text from the call above, so this answer has to
        // come from the window system.
        Assert.Equal("copied 文字", new Engine.Desktop.Services.RaylibClipboard().GetText());
    }

    [Fact]
    public void Window_resize_reaches_the_engine_and_the_frame_follows()
    {
        var sizes = new List<(int, int)>();
        // A named local function, so that the same handler can be removed again in the finally
        // block.
        void OnSize(int w, int h) => sizes.Add((w, h));
        window.Runtime.Screen.SizeChanged += OnSize;
        try
        {
            window.Platform.ResizeWindow(400, 300);
            RunUntil(() => Screen.Width == 400);

            Assert.Equal((400, 300), (Screen.Width, Screen.Height));
            Assert.Equal((400, 300), (window.Device.FrameWidth, window.Device.FrameHeight));
            Assert.Contains((400, 300), sizes);
        }
        finally
        {
            window.Runtime.Screen.SizeChanged -= OnSize;
            window.Platform.ResizeWindow(WindowFixture.Width, WindowFixture.Height);
            // Waits for the old size to arrive; otherwise the next test could start with a 400x300
            // frame.
            RunUntil(() => Screen.Width == WindowFixture.Width);
        }
    }

    [Fact]
    public void Full_screen_switches_on_and_back_to_the_window()
    {
        try
        {
            window.Platform.ToggleFullScreen();
            // Waits on the window's width rather than on the FullScreen flag, because the new size
            // may arrive some frames later.
            RunUntil(() => window.Platform.LetterBox.WindowWidth > WindowFixture.Width);

            Assert.True(Screen.FullScreen);
            Assert.True(window.Platform.LetterBox.WindowWidth > WindowFixture.Width);
            Assert.Equal(window.Platform.LetterBox.WindowWidth, Screen.Width);
        }
        finally
        {
            // Toggling blindly would switch full screen on if the first toggle had never taken
            // effect.
            if (Screen.FullScreen)
            {
                window.Platform.ToggleFullScreen();
            }

            RunUntil(() => Screen.Width == WindowFixture.Width);
        }

        // Asserted after the finally block, because the way back to the window is part of what is
        // tested.
        Assert.False(Screen.FullScreen);
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (Screen.Width, Screen.Height));
    }

    /// <summary>
    /// Runs no frame if the condition already holds. After five seconds it gives up without
    /// failing, so the assertions that follow have to report the timeout.
    /// </summary>
    private void RunUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            window.Platform.RunFrame();
            Thread.Sleep(5);
        }
    }
}
