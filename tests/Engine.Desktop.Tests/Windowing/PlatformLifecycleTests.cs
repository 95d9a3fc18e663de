/*
 * Covers what happens when a platform and its window are opened, quit, closed and opened again,
 * and how a frame reaches the window. Each test builds its own Runtime and then a DesktopPlatform
 * on it; the using declarations dispose them in reverse, platform first. Two tests change the
 * process-wide DISPLAY variable and put the old value back in a finally block.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Desktop.Services;
using Engine.Desktop.Tests.Rendering;
using Engine.Desktop.Windowing;
using Engine.Maths;
using Engine.Rendering;
using TestSupport;

namespace Engine.Desktop.Tests.Windowing;

/// <summary>Opens its own windows, one after the other (the shared window is closed while this runs).</summary>
public sealed class PlatformLifecycleTests
{
    [Fact]
    public void Quit_ends_the_loop_and_a_second_window_draws_a_texture_made_for_the_first()
    {
        var red = new Color32(255, 0, 0, 255);
        using var display = VirtualDisplay.Ensure();
        // Declared outside the loop so that the same texture object outlives the first window and
        // is drawn again in the second, whose graphics context is a new one.
        using var texture = Quads.Solid(red);
        var quad = Quads.Rect(0, 0, 20, 20);
        for (var round = 0; round < 2; round++)
        {
            using var runtime = new Runtime(new RuntimeOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N")) });
            using var platform = new DesktopPlatform(runtime, new DesktopOptions { Width = 64, Height = 64, LimitFrameRate = false, Audio = false });
            var frames = 0;
            runtime.Rendering.AddOverlay(new DelegateOverlay(c =>
            {
                c.Device.Clear(Color.Black);
                c.Device.DrawMesh(quad, Matrix4x4.Identity, Quads.Textured(texture));
                // Quit is asked for from inside the third frame, which still finishes; Run then
                // returns, and the count below proves that no fourth frame was drawn.
                if (++frames == 3)
                {
                    runtime.Application.Quit();
                }
            }));

            platform.Run();
            // Captured after the loop has ended, while the platform is still open, so it shows the
            // last frame drawn.
            using var shot = platform.CaptureWindow();

            Assert.Equal(3, frames);
            // Once quit, RunFrame reports false and draws nothing more.
            Assert.False(platform.RunFrame());
            Assert.Equal(red, shot.GetPixel(10, 10));
            Assert.Equal(new Color32(0, 0, 0, 255), shot.GetPixel(40, 40));
        }
    }

    [Fact]
    public void A_display_without_a_server_fails_the_window_with_a_message_instead_of_ending_the_process()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // No server is expected at this number, so opening the window has to fail; the message
        // below repeats it.
        NativeEnvironment.Set("DISPLAY", ":65535");
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N")) });
            // The runtime is created outside the lambda, so only the platform's constructor can
            // satisfy the assertion.
            var refused = Assert.Throws<InvalidOperationException>(() => new DesktopPlatform(runtime, new DesktopOptions { Width = 64, Height = 64, Audio = false }));
            Assert.Equal("The display :65535 does not answer.", refused.Message);
        }
        finally
        {
            // Runs on failure too, since later tests in this process open windows on the display
            // named here.
            NativeEnvironment.Set("DISPLAY", display);
        }
    }

    [Fact]
    public void Windows_opened_one_after_another_on_a_display_that_resets_between_them_all_open()
    {
        // An X server started without -noreset resets when its last client leaves and refuses
        // connections for a moment; each window here is the only client, so every close resets it.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display number itself and writes it to
        // standard output, so no number has to be guessed.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "320x240x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(argument);
        }

        using var server = RequiredTool.Start(start);
        // Standard error is redirected, so it must be drained: a full pipe would block the server.
        server.BeginErrorReadLine();
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            // ReadLine waits until the server has written its number, which it does once it is
            // ready for connections.
            NativeEnvironment.Set("DISPLAY", ":" + server.StandardOutput.ReadLine());
            for (var round = 0; round < 30; round++)
            {
                using var runtime = new Runtime(new RuntimeOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N")) });
                // Disposed at the end of every round, before the next window opens; that close is
                // what triggers the reset.
                using var platform = new DesktopPlatform(runtime, new DesktopOptions { Width = 32, Height = 32, LimitFrameRate = false, Audio = false });
                Assert.True(platform.RunFrame(), $"round {round}");
            }
        }
        finally
        {
            NativeEnvironment.Set("DISPLAY", display);
            // The server does not end by itself, so it is killed and then waited for, leaving no
            // process behind.
            server.Kill();
            server.WaitForExit();
        }
    }

    [Fact]
    public void A_frame_filling_the_window_is_drawn_into_it_and_a_frame_between_bars_goes_through_its_target()
    {
        var red = new Color32(255, 0, 0, 255);
        using var display = VirtualDisplay.Ensure();
        using var texture = Quads.Solid(red);
        var quad = Quads.Rect(0, 0, 20, 20);
        using var runtime = new Runtime(new RuntimeOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N")) });
        // The frame follows the 64x64 window, so there are no bars, and with KeepLastFrame off it
        // can be drawn straight into the window.
        using var platform = new DesktopPlatform(runtime, new DesktopOptions { Width = 64, Height = 64, LimitFrameRate = false, Audio = false, KeepLastFrame = false });
        Texture2D? drawn = null;
        runtime.Rendering.AddOverlay(new DelegateOverlay(c =>
        {
            c.Device.Clear(Color.Black);
            c.Device.DrawMesh(quad, Matrix4x4.Identity, Quads.Textured(texture));

            // Read while the frame is still in the window's back buffer.
            drawn?.Dispose();
            // The lambda runs once per frame, so each read replaces the one before, which is
            // disposed first.
            drawn = c.Device.ReadPixels(new RectInt(0, 0, 64, 64));
        }));

        platform.RunFrames(2);
        Assert.True(platform.Device.DrawsIntoWindow);
        Assert.Equal(red, drawn!.GetPixel(10, 10));
        Assert.Equal(new Color32(0, 0, 0, 255), drawn.GetPixel(40, 40));
        // Nothing is kept of a frame drawn straight into the window, so a capture afterwards is
        // refused rather than answered with stale pixels.
        Assert.Throws<InvalidOperationException>(() => platform.CaptureWindow());

        // Asked for a smaller frame, the window shows it between bars, copied from its own target.
        runtime.Screen.SetResolution(32, 32, fullScreen: false);
        platform.RunFrames(2);
        Assert.False(platform.Device.DrawsIntoWindow);
        using var shot = platform.CaptureWindow();
        // The 32x32 frame is shown at twice its size, so the 20x20 quad covers 40x40 window
        // pixels: (16, 16) lies inside it and (50, 50) outside.
        Assert.Equal(red, shot.GetPixel(16, 16));
        Assert.Equal(new Color32(0, 0, 0, 255), shot.GetPixel(50, 50));
        drawn.Dispose();
    }
}
