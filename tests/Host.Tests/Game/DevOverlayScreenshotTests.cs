/*
 * Captures the login screen before and after the profiler overlay and the error console appear,
 * then checks both their texts and their pixels. The overlay is switched on directly, whereas the
 * console has to open by itself when Lua logs an error. Comparing the two captures shows that each
 * panel darkened the screen beneath it.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>The development overlays over the sample game in a real window: the profiler's figures and the error console.</summary>
public sealed class DevOverlayScreenshotTests
{
    [Fact]
    public async Task The_profiler_overlay_and_the_error_console_are_drawn_over_the_login_screen()
    {
        await using var game = await GameClient.StartAsync(window: (1280, 720));
        game.StepUntilLua("Facade.Instance():HasMediator('LoginMediator')");
        var overlay = ProfilerOverlay.Ensure();
        var console = ErrorConsole.Ensure();
        try
        {
            game.StepUntil(() => true, "a frame");
            // Taken before either panel is shown; AssertPanel needs it as the undarkened
            // reference.
            var before = game.Window.CaptureWindow();

            overlay.Show(true);
            game.Lua("Log.Error('Game.UI.Hero:12: attempt to index a nil value (field \\'portrait\\')\\nstack traceback:\\n\\tGame.UI.Hero:12: in function \\'Hero.Show\\'')");
            // Both conditions are awaited together, since the figures and the console need not
            // appear in the same frame.
            game.StepUntil(() => overlay.Text.Contains("draw calls", StringComparison.Ordinal) && console.IsShown, "the overlay never showed its figures", seconds: 20);
            game.Frames(2);
            var after = game.Window.CaptureWindow();
            Shots.Save(after, "dev-overlays.png");

            Assert.Matches(@"^\d+ fps", overlay.Text);
            // The leading [1-9] rejects a zero, so a counter that was never fed fails although its
            // label is printed.
            Assert.Matches(@"draw calls [1-9]\d*   batches [1-9]\d*   vertices [1-9]\d*", overlay.Text);
            Assert.True(System.Text.RegularExpressions.Regex.IsMatch(overlay.Text, @"Lua memory [1-9][\d.]* MB"), overlay.Text);
            Assert.Matches(@"scene objects [1-9]\d*   textures [1-9]\d*", overlay.Text);
            Assert.Contains(console.Entries, e => e.Contains("attempt to index a nil value", StringComparison.Ordinal));

            // Each panel has its own test for ink, matched to its text colour: strong green and
            // red here, strong red with less green for the console.
            AssertPanel(before, after, "ProfilerOverlay/panel", ink => ink.G > 200 && ink.R > 180);
            AssertPanel(before, after, "ErrorConsole/panel", ink => ink.R > 200 && ink.G > 150);
        }
        finally
        {
            // Runs after a failed assertion too, so neither panel stays in the scene for a later
            // test.
            overlay.Show(false);
            SceneObject.Destroy(overlay.SceneObject);
            SceneObject.Destroy(console.SceneObject);
        }
    }

    /// <summary>The panel darkens what was there, and its light text leaves ink on it.</summary>
    private static void AssertPanel(Texture2D before, Texture2D after, string path, Func<Color32, bool> isInk)
    {
        var rect = FrameFit.PixelsOf((RectTransform)SceneObject.Find(path)!.Transform);
        // Three pixels in from the top-left corner, as y counts upwards: a spot for reading the
        // backdrop rather than the text.
        var corner = after.GetPixel(rect.X + 3, rect.Y + rect.Height - 3);
        var was = before.GetPixel(rect.X + 3, rect.Y + rect.Height - 3);
        // The channel sum runs from 0 to 765. It must be under 120 and also below the earlier sum,
        // so a spot that was already as dark fails.
        Assert.True(corner.R + corner.G + corner.B < 120 && corner.R + corner.G + corner.B < was.R + was.G + was.B, $"{path}: the backdrop is dark, found {corner} over {was}");
        var ink = 0;
        for (var y = rect.Y; y < rect.Y + rect.Height; y++)
        {
            for (var x = rect.X; x < rect.X + rect.Width; x++)
            {
                if (isInk(after.GetPixel(x, y)))
                {
                    ink++;
                }
            }
        }

        Assert.True(ink > 400, $"{path}: its text leaves {ink} light pixels");
    }
}
