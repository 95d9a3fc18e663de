/*
 * Builds a fixed screen of controls under a canvas and exposes them, so tests can operate them and
 * check pixels at known places. The constructor creates the parts through the static Build
 * methods, each of which adds the images and labels first and then connects them to its control.
 * Fonts come last, in one pass over the finished tree. Later siblings are placed around earlier
 * ones by hand, so moving a part changes the pixels that tests may look at.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Text;
using Engine.UI;

namespace Engine.Desktop.Tests.Screens;

/// <summary>
/// A settings panel over the whole 320x240 canvas with one of each control, Chinese labels, a
/// scroll view clipped by a rect mask and a circle clipped by a stencil mask. Canvas units are
/// frame pixels whatever the canvas's mode, so the colours named here sit at known pixels.
/// </summary>
internal sealed class ControlPanel
{
    /// <summary>
    /// Shared by the builders and by pixel checks, so a colour changed here changes in both. Some
    /// are equal, such as Knob and ItemColor, and cannot be told apart in a picture.
    /// </summary>
    public static readonly Color32 Background = new(40, 40, 48, 255);
    public static readonly Color32 ButtonBlue = new(40, 90, 220, 255);
    public static readonly Color32 ToggleBox = new(220, 220, 220, 255);
    public static readonly Color32 Check = new(0, 200, 0, 255);
    public static readonly Color32 Track = new(90, 90, 90, 255);
    public static readonly Color32 Fill = new(255, 140, 0, 255);
    public static readonly Color32 Knob = new(250, 250, 250, 255);
    public static readonly Color32 Field = new(240, 240, 240, 255);
    public static readonly Color32 Ink = new(20, 20, 20, 255);
    public static readonly Color32 Viewport = new(25, 25, 30, 255);
    public static readonly Color32 RowA = new(200, 60, 60, 255);
    public static readonly Color32 RowB = new(60, 160, 60, 255);
    public static readonly Color32 BarTrack = new(70, 70, 70, 255);
    public static readonly Color32 BarHandle = new(200, 200, 200, 255);
    public static readonly Color32 MaskShape = new(255, 255, 255, 255);
    public static readonly Color32 Masked = new(230, 200, 0, 255);
    public static readonly Color32 Caption = new(230, 230, 230, 255);
    public static readonly Color32 ItemColor = new(250, 250, 250, 255);
    public static readonly Color32 ItemCheck = new(0, 0, 255, 255);
    public static readonly Color32 ListColor = new(180, 180, 200, 255);

    /// <summary>
    /// Eight rows of 35 make 280 pixels, twice the height of the 140-pixel view, so there is always
    /// half the list to scroll through.
    /// </summary>
    public const int RowHeight = 35;
    public const int Rows = 8;

    public ControlPanel(Canvas canvas, Font font)
    {
        Canvas = canvas;
        var root = UIBuilder.Stretched("panel", canvas.Transform);
        root.SceneObject.AddComponent<Image>().Color = Background;

        Title = Label(root, "title", 10, 208, 150, 26, "设置 Settings", 20, Caption);
        Title.Alignment = TextAnchor.MiddleLeft;

        Button = UIBuilder.Add<Image>("button", root, 200, 204, 110, 30);
        Button.Color = ButtonBlue;
        Button.SceneObject.AddComponent<Button>();
        Label(Button.Transform, "button label", 0, 0, 110, 30, "确定 OK", 18, Caption).Alignment = TextAnchor.MiddleCenter;

        On = Toggle(root, "music", 10, isOn: true);
        Label(root, "music label", 38, 170, 40, 24, "音乐", 16, Caption).Alignment = TextAnchor.MiddleLeft;
        Off = Toggle(root, "sound", 82, isOn: false);

        Slider = BuildSlider(root);
        InputField = BuildInputField(root);
        Dropdown = BuildDropdown(root);
        (ScrollView, Scrollbar) = BuildScrollView(root);
        MaskRect = BuildStencilMask(root);
        // Must follow the builders, as it reaches just the labels that exist by now. Inactive ones
        // are included because the dropdown's template is already switched off, and its item label
        // needs the font too.
        foreach (var label in root.SceneObject.GetComponentsInChildren<Label>(includeInactive: true))
        {
            label.Font = font;
        }
    }

    public Canvas Canvas { get; }

    public Label Title { get; }

    public Image Button { get; }

    public Toggle On { get; }

    public Toggle Off { get; }

    public Slider Slider { get; }

    public InputField InputField { get; }

    public Dropdown Dropdown { get; }

    public ScrollView ScrollView { get; }

    public Scrollbar Scrollbar { get; }

    public RectTransform MaskRect { get; }

    /// <summary>A point of a rect transform's own space in canvas pixels (from the canvas's bottom-left corner).</summary>
    public Vector2 ToCanvasPixels(Transform t, Vector2 local)
    {
        // Goes from the transform to the world and back into the canvas's space, without a camera,
        // so the result does not depend on how the canvas is shown.
        var p = Vector3.Transform(new Vector3(local, 0), t.LocalToWorld * Canvas.Transform.WorldToLocal);
        // Canvas space starts at its pivot. With a centred pivot on 320x240 the minimum is (-160,
        // -120), so the middle (0, 0) becomes (160, 120).
        return new Vector2(p.X, p.Y) - Canvas.RectTransform.Rect.Min;
    }

    private static Label Label(Transform parent, string name, float x, float y, float width, float height, string text, int size, Color32 color)
    {
        var label = UIBuilder.Add<Label>(name, parent, x, y, width, height);
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    private static Image Plain(Transform parent, string name, float x, float y, float width, float height, Color32 color)
    {
        var image = UIBuilder.Add<Image>(name, parent, x, y, width, height);
        image.Color = color;
        return image;
    }

    private static Toggle Toggle(Transform parent, string name, float x, bool isOn)
    {
        var box = Plain(parent, name, x, 170, 24, 24, ToggleBox);
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.IsOn = isOn;
        // An inset of 5 centres the 14-pixel check in the 24-pixel box, leaving a rim of the box
        // colour visible around it.
        toggle.Graphic = Plain(box.Transform, name + " check", 5, 5, 14, 14, Check);
        return toggle;
    }

    /// <summary>0 to 100 at 25 over 100 pixels: the fill covers x 120 to 145; the handle there is 6x8, leaving the track's lower rows in view.</summary>
    private static Slider BuildSlider(Transform parent)
    {
        var track = Plain(parent, "slider", 120, 174, 100, 16, Track);
        var slider = track.SceneObject.AddComponent<Slider>();
        var fillArea = UIBuilder.Stretched("fill area", track.Transform);
        var fill = UIBuilder.Stretched("fill", fillArea);
        fill.SceneObject.AddComponent<Image>().Color = Fill;
        var handleArea = UIBuilder.Stretched("handle area", track.Transform);
        // The height is an offset from the track's: 16 - 8 gives the 8 pixels of the finished
        // handle.
        var handle = UIBuilder.Rect("handle", handleArea, 0, 0, 6, -8);
        // A centred pivot puts the middle of the handle, not its edge, on the end of the fill at x
        // 145.
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.SceneObject.AddComponent<Image>().Color = Knob;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The range is widened before the value is set, so that 25 lies inside it when assigned.
        slider.MaxValue = 100;
        slider.Value = 25;
        return slider;
    }

    private static InputField BuildInputField(Transform parent)
    {
        var box = Plain(parent, "input", 230, 166, 80, 30, Field);
        var field = box.SceneObject.AddComponent<InputField>();
        // Starts empty, because the shown text comes from the field once it is connected below.
        // The placeholder takes the same rectangle, so the two would overlap if both were visible.
        var text = Label(box.Transform, "input text", 4, 2, 72, 26, string.Empty, 16, Ink);
        text.Alignment = TextAnchor.MiddleLeft;
        var placeholder = Label(box.Transform, "placeholder", 4, 2, 72, 26, "名字", 16, Track);
        field.TextComponent = text;
        field.Placeholder = placeholder;
        // Mixes Chinese and Latin letters, so both kinds of glyph appear in one line. It is set
        // after the text component, which is there to receive it.
        field.Text = "名字ab";
        return field;
    }

    /// <summary>Caption "选项一" at (160, 130) 150x26; its list of three 26-pixel items opens below it, over the mask.</summary>
    private static Dropdown BuildDropdown(Transform parent)
    {
        var box = Plain(parent, "dropdown", 160, 130, 150, 26, Caption);
        var dropdown = box.SceneObject.AddComponent<Dropdown>();
        var caption = Label(box.Transform, "caption", 6, 0, 140, 26, string.Empty, 16, Ink);
        caption.Alignment = TextAnchor.MiddleLeft;
        dropdown.CaptionText = caption;
        // Three items of 26 make 78, so the list starts 78 below the box and its top edge meets
        // the box's bottom edge.
        var template = UIBuilder.Rect("template", box.Transform, 0, -78, 150, 78);
        template.SceneObject.AddComponent<Image>().Color = ListColor;
        // The item sits at 78 - 26 = 52, the top row of the template.
        var item = Plain(template, "item", 0, 52, 150, 26, ItemColor);
        var toggle = item.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = Plain(item.Transform, "item check", 4, 8, 10, 10, ItemCheck);
        Label(item.Transform, "item label", 20, 0, 130, 26, string.Empty, 16, Ink).Alignment = TextAnchor.MiddleLeft;
        // The template is a pattern for the opened list and must not show while the dropdown is
        // closed.
        template.SceneObject.SetActive(false);
        dropdown.Template = template;
        // Added once the caption and template are connected, so the caption can show the first
        // option.
        dropdown.AddOptions(["选项一", "选项二", "选项三"]);
        return dropdown;
    }

    /// <summary>
    /// A 130x140 view at (10, 10) over eight 35-pixel rows scrolled half way: rows 2 to 5 (from the
    /// top) show, the rest lie above and below the view, clipped. The scrollbar beside it follows.
    /// </summary>
    private static (ScrollView View, Scrollbar Bar) BuildScrollView(Transform parent)
    {
        var view = Plain(parent, "scroll view", 10, 10, 130, 140, Viewport);
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        var content = UIBuilder.Rect("content", view.Transform, 0, 0, 130, RowHeight * Rows);
        // Anchors and pivot all go to the top left, so a zero position lines the content's top up
        // with the view's top, and scrolling down moves it up from there.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        for (var i = 0; i < Rows; i++)
        {
            // Positions count from the bottom, so the index is reversed: row 0 sits at 35 * 7 =
            // 245, the top, and row 7 at 0. Even indices are red and odd ones green.
            var row = Plain(content, $"row {i}", 0, RowHeight * (Rows - 1 - i), 130, RowHeight, i % 2 == 0 ? RowA : RowB);
            // The label counts from 1 while the index counts from 0, so row 2 reads 第3行.
            Label(row.Transform, $"row {i} label", 6, 0, 120, RowHeight, $"第{i + 1}行", 16, Caption).Alignment = TextAnchor.MiddleLeft;
        }

        // The view ends at x 140, so this leaves a gap of 4 pixels before the bar.
        var track = Plain(parent, "scrollbar", 144, 10, 12, 140, BarTrack);
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        var area = UIBuilder.Stretched("sliding area", track.Transform);
        var handle = UIBuilder.Stretched("handle", area);
        handle.SceneObject.AddComponent<Image>().Color = BarHandle;
        bar.HandleRect = handle;
        // Up on the bar has to mean the top of the list, matching a normalized position that is 1
        // at the top.
        bar.Direction = SliderDirection.BottomToTop;

        scroll.Content = content;
        scroll.Viewport = view.RectTransform;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.VerticalScrollbar = bar;
        // Set last, since it needs the content, the view and the bar. The hidden height is 280 -
        // 140 = 140; half of it is 70, exactly two rows, so indices 2 to 5 fill the view with no
        // row cut.
        scroll.VerticalNormalizedPosition = 0.5f;
        return (scroll, bar);
    }

    /// <summary>A white circle 100 pixels wide at (170, 14) masking a yellow square that overhangs it by 20 pixels.</summary>
    private static RectTransform BuildStencilMask(Transform parent)
    {
        var circle = new Texture2D(64, 64) { Name = "circle" };
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                // Measures from the texel's centre, hence the half. The corner texel is about 44.5
                // from the middle, beyond the radius of 32, and so is transparent.
                var inside = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32)) <= 32;
                // Texels outside stay white with zero alpha, so filtering along the rim blends the
                // alpha without darkening the colour.
                circle.SetPixel(x, y, inside ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0));
            }
        }

        circle.Apply();
        var shape = Plain(parent, "mask", 170, 14, 100, 100, MaskShape);
        shape.Sprite = new Sprite(circle);
        shape.SceneObject.AddComponent<Mask>();
        // The square spans -20 to 120 on both axes of the 100-pixel shape, so it covers the
        // corners outside the circle too; yellow there would mean the mask does not cut.
        Plain(shape.Transform, "masked", -20, -20, 140, 140, Masked);
        return shape.RectTransform;
    }
}
