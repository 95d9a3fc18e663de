using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using TestSupport;
using static Engine.Desktop.Tests.Screens.ControlPanel;

namespace Engine.Desktop.Tests.Screens;

/// <summary>The control panel drawn through the GL device on an overlay canvas and on camera canvases, checked pixel by pixel.</summary>
[Collection(WindowCollection.Name)]
public sealed class PanelScreenTests(WindowFixture window)
{
    public enum Mode
    {
        Overlay,
        OrthographicCamera,
        PerspectiveCamera,
    }

    [Theory]
    [InlineData(Mode.Overlay)]
    [InlineData(Mode.OrthographicCamera)]
    [InlineData(Mode.PerspectiveCamera)]
    public void Panel_draws_each_control_where_its_rect_is_and_masks_clip_their_content(Mode mode)
    {
        var root = new SceneObject("panel scene");
        try
        {
            var panel = new ControlPanel(Canvas(root, mode), Glyphs.LatinFont());
            window.Platform.RunFrames(1);
            using (var shot = window.Render(_ => { }))
            {
                Screenshot.Save(shot, $"panel-{mode}");
                AssertControls(shot, panel);
                AssertScrollView(shot);
                AssertStencilMask(shot);
                AssertText(shot, panel);
                Assert.Equal(0f, SelectedShare(shot, panel));
            }

            // Open the dropdown and select the input field's text.
            panel.Dropdown.Show();
            panel.InputField.ActivateInputField();
            panel.InputField.SelectAll();
            using (var shot = window.Render(_ => { }))
            {
                Screenshot.Save(shot, $"panel-{mode}-open");
                AssertOpenDropdown(shot, panel);
                Assert.InRange(SelectedShare(shot, panel), 0.2f, 1f);
            }
        }
        finally
        {
            EngineObject.Destroy(root);
            window.Platform.RunFrames(1);
        }
    }

    [Fact]
    public void Clicks_through_the_window_reach_the_controls_of_a_camera_canvas_and_show_on_screen()
    {
        var root = new SceneObject("panel scene");
        try
        {
            new SceneObject("events").AddComponent<EventSystem>().Transform.Parent = root.Transform;
            var panel = new ControlPanel(Canvas(root, Mode.PerspectiveCamera), Glyphs.LatinFont());
            window.Platform.RunFrames(1);

            // The toggle that was off turns on and its check mark fades in.
            Click(94, 182);
            Assert.True(panel.Off.IsOn);
            Assert.True(window.RunUntil(() => panel.Off.Graphic!.TintColor.A >= 1f), "check mark shown");

            // A press three quarters along the slider moves the value there.
            Click(195, 182);
            Assert.InRange(panel.Slider.Value, 74, 76);

            // The dropdown opens on a click and the third item chosen closes it.
            Click(235, 143);
            Assert.True(panel.Dropdown.IsExpanded);
            Click(300, 65);
            Assert.Equal(2, panel.Dropdown.Value);
            Assert.True(window.RunUntil(() => !panel.Dropdown.IsExpanded));

            // A click focuses the input field with the caret after the text, and typed keys go in there.
            Click(306, 181);
            Assert.True(panel.InputField.IsFocused);
            XInput.Run("type", "xy");
            Assert.True(window.RunUntil(() => panel.InputField.Text == "名字abxy"), $"field holds '{panel.InputField.Text}'");

            XInput.MoveTo(300, 230);
            using var shot = window.Render(_ => { });
            Screenshot.Save(shot, "panel-clicked");
            AssertAt(shot, Check, (94, 182), (22, 182));
            var filled = Enumerable.Range(120, 100).Count(x => Near(Fill, shot.GetPixel(x, 175)));
            Assert.InRange(filled, 73, 77);
            AssertAt(shot, Masked, (220, 64), (262, 64));
            var caption = panel.Dropdown.CaptionText!;
            Assert.Equal("选项三", caption.Text);
            Assert.All(Glyphs.Boxes(caption, local => panel.ToCanvasPixels(caption.Transform, local)), g => Assert.True(Screenshot.Ink(shot, g.Box, Caption) > 0.1f));
            var typed = panel.InputField.TextComponent!;
            var typedGlyphs = Glyphs.Boxes(typed, local => panel.ToCanvasPixels(typed.Transform, local));
            Assert.Equal(6, typedGlyphs.Count);
            Assert.All(typedGlyphs, g => Assert.True(Screenshot.Ink(shot, g.Box, Field) > 0.1f));
        }
        finally
        {
            EngineObject.Destroy(root);
            window.Platform.RunFrames(1);
        }
    }

    /// <summary>Presses and releases the left button at a frame pixel (origin bottom-left), each seen by a frame of its own.</summary>
    private void Click(int x, int y)
    {
        var input = window.Runtime.Input;
        XInput.MoveTo(x, WindowFixture.Height - y);
        Assert.True(window.RunUntil(() => input.MousePosition == new Vector2(x, y)), $"pointer at ({x}, {y})");
        XInput.Run("mousedown", "1");
        Assert.True(window.RunUntil(() => input.GetMouseButton(0)));
        XInput.Run("mouseup", "1");
        Assert.True(window.RunUntil(() => !input.GetMouseButton(0)));
        window.Platform.RunFrames(1);
    }

    /// <summary>A canvas whose units are frame pixels: an overlay, or a camera canvas filling its camera's view at the plane distance.</summary>
    private static Canvas Canvas(SceneObject root, Mode mode)
    {
        var canvas = UIBuilder.Canvas("canvas");
        canvas.Transform.Parent = root.Transform;
        if (mode == Mode.Overlay)
        {
            return canvas;
        }

        var so = new SceneObject("camera");
        so.Transform.Parent = root.Transform;
        so.Transform.Position = new Vector3(3, -2, -50);
        var camera = so.AddComponent<Camera>();
        camera.Orthographic = mode == Mode.OrthographicCamera;
        camera.OrthographicSize = 7;
        camera.BackgroundColor = Color.Black;
        canvas.RenderMode = CanvasRenderMode.Camera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 20;
        return canvas;
    }

    private static void AssertControls(Texture2D shot, ControlPanel panel)
    {
        AssertAt(shot, Background, (290, 60), (5, 235), (165, 200));
        AssertAt(shot, ButtonBlue, (203, 207), (307, 231));

        // The toggle that is on shows its check mark; the one that is off shows only its box.
        AssertAt(shot, Check, (22, 182), (16, 176));
        AssertAt(shot, ToggleBox, (12, 172), (94, 182), (88, 176));

        // The slider's fill covers a quarter of its track (0 to 100 at 25); the handle sits at the end of the fill.
        var filled = Enumerable.Range(120, 100).Count(x => Near(Fill, shot.GetPixel(x, 175)));
        Assert.InRange(filled, 24, 26);
        AssertAt(shot, Track, (150, 175), (215, 188));
        AssertAt(shot, Knob, (145, 182));
        Assert.Equal(0.25f, panel.Slider.NormalizedValue);

        AssertAt(shot, Field, (232, 168), (308, 194));
        AssertAt(shot, Caption, (162, 132), (308, 154));
    }

    private static void AssertScrollView(Texture2D shot)
    {
        // Half way down eight 35-pixel rows in a 140-pixel view: rows 2 to 5 show, alternating colours.
        AssertAt(shot, RowA, (130, 148), (130, 117), (130, 60));
        AssertAt(shot, RowB, (130, 112), (130, 82), (130, 12));

        // Rows 0, 1, 6 and 7 lie outside the view: the scissor keeps them, and their text, off screen.
        AssertAt(shot, Background, (130, 153), (130, 165), (130, 200), (130, 7), (70, 2));
        Assert.Equal(0f, Screenshot.Ink(shot, new RectInt(14, 152, 20, 16), Background));

        // The scrollbar shows the view's half of the content in the middle of its track.
        AssertAt(shot, BarHandle, (150, 80), (150, 50), (150, 110));
        AssertAt(shot, BarTrack, (150, 20), (150, 140));
    }

    private static void AssertStencilMask(Texture2D shot)
    {
        // The yellow square shows only inside the white circle that masks it.
        AssertAt(shot, Masked, (220, 64), (174, 64), (266, 64), (220, 18), (220, 110));
        AssertAt(shot, Background, (174, 18), (266, 110), (174, 110), (266, 18), (160, 64), (220, 120), (220, 8), (280, 64));
    }

    private static void AssertText(Texture2D shot, ControlPanel panel)
    {
        var title = Glyphs.Boxes(panel.Title, local => panel.ToCanvasPixels(panel.Title.Transform, local));
        var chinese = title.Where(g => Glyphs.IsChinese(g.CodePoint)).ToList();
        Assert.Equal(2, chinese.Count);
        Assert.All(title, g => Assert.InRange(Screenshot.Ink(shot, g.Box, Background), 0.1f, 0.9f));
        Assert.NotEqual(Screenshot.InkPattern(shot, chinese[0].Box, Background), Screenshot.InkPattern(shot, chinese[1].Box, Background));

        var caption = panel.Dropdown.CaptionText!;
        Assert.Equal("选项一", caption.Text);
        Assert.All(Glyphs.Boxes(caption, local => panel.ToCanvasPixels(caption.Transform, local)), g => Assert.True(Screenshot.Ink(shot, g.Box, Caption) > 0.1f));
        var typed = panel.InputField.TextComponent!;
        var typedGlyphs = Glyphs.Boxes(typed, local => panel.ToCanvasPixels(typed.Transform, local));
        Assert.Equal(4, typedGlyphs.Count);
        Assert.All(typedGlyphs, g => Assert.True(Screenshot.Ink(shot, g.Box, Field) > 0.1f));
    }

    private static void AssertOpenDropdown(Texture2D shot, ControlPanel panel)
    {
        // Three items below the caption, drawn over the masked circle; the chosen one shows its check mark.
        Assert.True(panel.Dropdown.IsExpanded);
        AssertAt(shot, ItemColor, (300, 117), (300, 91), (300, 65), (262, 64), (169, 91), (169, 65));
        AssertAt(shot, ItemCheck, (169, 117));
        foreach (var label in panel.Dropdown.ShownList!.GetComponentsInChildren<Label>())
        {
            var glyphs = Glyphs.Boxes(label, local => panel.ToCanvasPixels(label.Transform, local));
            Assert.Equal(3, glyphs.Count);
            Assert.All(glyphs, g => Assert.True(Screenshot.Ink(shot, g.Box, ItemColor) > 0.1f, $"ink in '{label.Text}'"));
        }

        // What the list does not cover is drawn as before.
        AssertAt(shot, Masked, (220, 30));
        AssertAt(shot, RowA, (130, 148));
    }

    /// <summary>The share of the typed text's area tinted by the selection highlight over the field's colour.</summary>
    private static float SelectedShare(Texture2D shot, ControlPanel panel)
    {
        var typed = panel.InputField.TextComponent!;
        var boxes = Glyphs.Boxes(typed, local => panel.ToCanvasPixels(typed.Transform, local)).Select(g => g.Box).ToList();
        var x0 = boxes.Min(b => b.X);
        var y0 = boxes.Min(b => b.Y);
        var area = new RectInt(x0, y0, boxes.Max(b => b.X + b.Width) - x0, boxes.Max(b => b.Y + b.Height) - y0);
        var highlight = (Color32)Color.Lerp(Field, panel.InputField.SelectionColor with { A = 1f }, panel.InputField.SelectionColor.A);
        var tinted = 0;
        for (var y = area.Y; y < area.Y + area.Height; y++)
        {
            for (var x = area.X; x < area.X + area.Width; x++)
            {
                tinted += Near(highlight, shot.GetPixel(x, y)) ? 1 : 0;
            }
        }

        return tinted / (float)(area.Width * area.Height);
    }

    private static void AssertAt(Texture2D shot, Color32 expected, params (int X, int Y)[] points)
    {
        foreach (var (x, y) in points)
        {
            Screenshot.AssertColor(expected, shot.GetPixel(x, y), where: $"({x}, {y})");
        }
    }

    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 9;
}
