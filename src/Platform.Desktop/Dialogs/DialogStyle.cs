using System.Numerics;
using Engine.Maths;

namespace Platform.Desktop.Dialogs;

/// <summary>The look shared by every dialog: sizes in canvas units and colours.</summary>
public static class DialogStyle
{
    public const float Width = 420;
    public const float Padding = 20;
    public const float Spacing = 10;
    public const float TitleHeight = 34;
    public const float LineHeight = 24;
    public const float InputHeight = 34;
    public const float CaptionWidth = 90;
    public const float ButtonHeight = 38;

    /// <summary>Space on each side of a button's label.</summary>
    public const float ButtonPadding = 16;

    public const float MinButtonWidth = 72;

    /// <summary>The least room kept between a panel and the frame's edge; a taller panel is drawn smaller.</summary>
    public const float FrameMargin = 12;

    public const int TitleSize = 22;
    public const int TextSize = 16;

    /// <summary>Above anything the game draws.</summary>
    public const int SortingOrder = 30000;

    /// <summary>
    /// The canvas the sizes are made for: the layer scales to match the frame's shorter side against
    /// it (and the narrower one on frames narrower than 4:3), so a dialog keeps its share of the frame.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(640, 480);

    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Panel = new Color32(248, 248, 250, 255);
    public static readonly Color Ink = new Color32(30, 30, 36, 255);
    public static readonly Color Muted = new Color32(110, 110, 120, 255);
    public static readonly Color Error = new Color32(210, 40, 40, 255);
    public static readonly Color Field = new Color32(232, 232, 238, 255);
    public static readonly Color PrimaryButton = new Color32(40, 110, 230, 255);
    public static readonly Color PrimaryText = new Color32(255, 255, 255, 255);
    public static readonly Color SecondaryButton = new Color32(214, 214, 222, 255);
}
