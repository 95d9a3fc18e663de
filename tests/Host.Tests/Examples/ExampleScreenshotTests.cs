using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Host.Tests.Game;
using TestSupport;

namespace Host.Tests.Examples;

/// <summary>
/// Every example in a real window on a virtual display, caught at its most telling moment: the
/// capture is checked by its pixels (what the example shows is drawn where it should be) and by
/// the frame-fit rules of the game's screens (every control and text whole and readable), and kept
/// as docs/examples/NAME.png.
/// </summary>
public sealed class ExampleScreenshotTests
{
    public static TheoryData<string, string> Examples => Gallery.Examples();

    // What each example does before its capture (Lua, with `e` the example's table), when its
    // capture is due, and what the capture must show.
    private static readonly Dictionary<string, Pose> Poses = new()
    {
        ["scene-ui"] = new("e.slider.Value = 0.6 e.nameField.Text = 'Ann' e:Roll()", "e.result.Text ~= ''",
            (shot, part) => Assert.InRange(Count(shot, part("Sheet/Stars"), Gold), 3 * 600, 3 * 1300)),
        ["tweens"] = new(string.Empty, "e.finished == 1",
            (shot, part) =>
            {
                foreach (var ease in new[] { "Linear", "InOutSine", "OutBack", "OutBounce", "InOutElastic" })
                {
                    Assert.True(Count(shot, part("Lane" + ease), Blue) > 600, $"the {ease} lane shows its ball");
                }

                Assert.True(Count(shot, part("Reward/Badge"), Gold) > 8000, "the badge is shown whole");
            }),
        ["lists"] = new("e:JumpTo(e.ME)", "e:TopItem().rank == e.ME",
            (shot, part) => Assert.True(Count(shot, part("Board"), p => Near(p, new Color32(0x2c, 0x3a, 0x66, 255), 12)) > 7 * 600 * 40, "rows fill the board")),
        ["audio-timeline"] = new(string.Empty, "e.player ~= nil and e.player.Time > 6 and e.flashes > 0",
            (shot, part) => Assert.True(Count(shot, part("Stage/Progress"), Gold) > 400, "the progress bar moves with the music")),
        ["skeleton"] = new("e:Wear('mage') e:Attack()", "e.hits == 1",
            (shot, part) => Assert.True(Count(shot, part("Yard/Hero"), p => p.R + p.G + p.B > 120 && FrameFit.Distance(p, new Color32(0xff, 0xff, 0xff, 255)) > 90) > 4000, "the hero is drawn on its stage")),
        ["particles-masks"] = new("e:Burst()", "e.lastBurst ~= nil",
            (shot, part) =>
            {
                var window = part("Window");
                Assert.True(Count(shot, window, Mote) > 40, "motes drift inside the window");
                var above = new RectInt(window.X, window.YMax + 4, window.Width, 40);
                Assert.Equal(0, Count(shot, above, Mote));
            }),
        ["physics"] = new("e:Rain(12)", "e.landed >= 6",
            (shot, part) => Assert.True(Count(shot, part("Board"), Coin) > 6 * 250, "coins are drawn on the board")),
        ["socket"] = new(string.Empty, "e.replies > 0",
            (shot, part) => Assert.True(Count(shot, part("Board/Status/Lamp"), p => p.G > 180 && p.R < 140) > 200, "the lamp is green")),
        ["widgets"] = new("e:Choose(2) e:Cheer()", "e.radars[2].TintColor.A > 0.99 and e.radars[1].TintColor.A < 0.01",
            (shot, part) =>
            {
                // The mage's violet over the web, and none of the swordsman's red.
                Assert.True(Count(shot, part("Card/Stats"), p => p.B > p.R + 60 && p.B > p.G + 60) > 3000, "the mage's radar is drawn");
                Assert.True(Count(shot, part("Card/Stats"), p => p.R > p.G + 80 && p.R > p.B + 60) < 50, "the swordsman's radar has faded out");

                // The emoji's colours beside the white letters of the cheer.
                Assert.True(Count(shot, part("Card/Message"), p => p.R > 200 && p.G > 150 && p.B < 120) > 100, "the cheer shows its picture");
            }),
        ["content-update"] = new("e:Download()", "e.burst ~= nil",
            (shot, part) => Assert.True(Count(shot, part("Board/Progress"), Gold) > 0.9 * part("Board/Progress").Width * 20, "the progress bar is full")),
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public async Task The_example_looks_as_it_should(string name, string module)
    {
        var pose = Poses[name];
        await using var client = await GameClient.StartAsync(window: (1280, 720), mainModule: module);
        client.StepUntil(() => client.LogLines.Contains("EXAMPLE: " + name + " ready"), $"the {name} example did not start", 30);
        var example = $"local e = require('{module}') ";
        client.Lua(example + pose.Setup);
        client.StepUntilLua($"(function() {example} return {pose.Due} end)()", 30);
        client.Frames(20);

        var shot = client.Window.CaptureWindow();
        Shots.Save(shot, name + ".png");
        var view = SceneObject.Find("ExampleUI")!.Transform.GetChild(0).SceneObject;
        Assert.Equal(string.Empty, FrameFit.Problems(shot, view));
        pose.Check(shot, path => FrameFit.PixelsOf((RectTransform)view.Transform.Find(path)!));
    }

    // Laid out around 960 x 720 like the game's screens: a 4:3 window holds every part whole too.
    [Theory]
    [MemberData(nameof(Examples))]
    public async Task The_example_fits_a_narrow_window(string name, string module)
    {
        await using var client = await GameClient.StartAsync(window: (800, 600), mainModule: module);
        client.StepUntil(() => client.LogLines.Contains("EXAMPLE: " + name + " ready"), $"the {name} example did not start", 30);
        client.Frames(10);

        var shot = client.Window.CaptureWindow();
        Shots.Save(shot, name + "-800x600.png");
        var view = SceneObject.Find("ExampleUI")!.Transform.GetChild(0).SceneObject;
        Assert.Equal(string.Empty, FrameFit.Problems(shot, view));

        // The panels too, not only the controls and texts on them.
        foreach (var part in view.Transform.Children.OfType<RectTransform>())
        {
            var pixels = FrameFit.PixelsOf(part);
            Assert.True(pixels.X >= 0 && pixels.XMax <= shot.Width && pixels.Y >= 0 && pixels.YMax <= shot.Height, $"{part.SceneObject.Name} at {pixels} leaves the {shot.Width} x {shot.Height} frame");
        }
    }

    private static bool Gold(Color32 p) => p.R > 200 && p.G > 150 && p.B < 140;

    // The coin's gold, shaded from its glint to its rim.
    private static bool Coin(Color32 p) => p.R > 150 && p.G > 90 && p.B < 100 && p.R > p.B + 100;

    private static bool Blue(Color32 p) => Near(p, new Color32(0x4f, 0x7b, 0xe8, 255), 40);

    // The motes' soft cyan and green, brighter than anything else on the page.
    private static bool Mote(Color32 p) => p.G > 150 && p.B > 130 && p.R < p.G - 30;

    private static bool Near(Color32 p, Color32 colour, int tolerance) => FrameFit.Distance(p, colour) <= tolerance;

    private static int Count(Texture2D shot, RectInt area, Func<Color32, bool> matches)
    {
        var count = 0;
        for (var y = Math.Max(0, area.Y); y < Math.Min(shot.Height, area.YMax); y++)
        {
            for (var x = Math.Max(0, area.X); x < Math.Min(shot.Width, area.XMax); x++)
            {
                count += matches(shot.GetPixel(x, y)) ? 1 : 0;
            }
        }

        return count;
    }

    private sealed record Pose(string Setup, string Due, Action<Texture2D, Func<string, RectInt>> Check);
}
