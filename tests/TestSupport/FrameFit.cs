using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Text;
using Engine.UI;

namespace TestSupport;

/// <summary>
/// Where UI parts are drawn in a frame, in pixels from the bottom-left corner as window captures and
/// the pointer count them, and what a capture shows there: whether every control and text of a screen
/// lies whole inside the frame, is drawn, and is big enough to read.
/// </summary>
public static class FrameFit
{
    /// <summary>The least height in pixels of a text's font a player is expected to read.</summary>
    public const float SmallestReadableText = 13f;

    /// <summary>The rectangle's bounds in frame pixels; its root canvas scales canvas units to pixels.</summary>
    public static RectInt PixelsOf(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = PixelOfWorld(rect, corner);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return new RectInt((int)MathF.Round(min.X), (int)MathF.Round(min.Y), (int)MathF.Round(max.X - min.X), (int)MathF.Round(max.Y - min.Y));
    }

    /// <summary>Where a point of a UI part's own space is drawn in the frame, for an overlay canvas and a camera one alike.</summary>
    public static Vector2 PixelOf(Transform part, Vector3 localPoint) => PixelOfWorld(part, part.TransformPoint(localPoint));

    private static Vector2 PixelOfWorld(Transform part, Vector3 world)
    {
        var canvas = part.SceneObject.GetComponentInParent<Canvas>()!.RootCanvas;
        var local = Vector3.Transform(world, canvas.Transform.WorldToLocal);
        return (new Vector2(local.X, local.Y) - canvas.RectTransform.Rect.Min) * canvas.ScaleFactor;
    }

    public static Vector2 CentreOf(Component part)
    {
        var rect = PixelsOf(part.SceneObject.RectTransform!);
        return new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
    }

    /// <summary>How many pixels of the area differ from the background by more than the threshold (sum over R, G, B).</summary>
    public static int Ink(Texture2D shot, RectInt area, Color32 background, int threshold = 60) =>
        Count(shot, area, p => Distance(p, background) > threshold);

    /// <summary>How many pixels of the area (clipped to the capture) pass the test.</summary>
    public static int Count(Texture2D shot, RectInt area, Func<Color32, bool> test)
    {
        var count = 0;
        for (var y = Math.Max(0, area.Y); y < Math.Min(shot.Height, area.Y + area.Height); y++)
        {
            for (var x = Math.Max(0, area.X); x < Math.Min(shot.Width, area.X + area.Width); x++)
            {
                count += test(shot.GetPixel(x, y)) ? 1 : 0;
            }
        }

        return count;
    }

    public static int Distance(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>
    /// What is wrong with the screen under <paramref name="root"/> in the capture: a control or text
    /// that leaves the frame, a text cut by its own box or too small to read, a button not drawn in
    /// its colour or without its label's ink, one per line. Empty when the screen fits. Parts that
    /// a scrolled list or pager clips by its rect mask are left out unless they lie whole inside it.
    /// </summary>
    public static string Problems(Texture2D shot, SceneObject root)
    {
        var problems = new List<string>();
        foreach (var control in root.GetComponentsInChildren<Selectable>())
        {
            if (control.IsActiveAndEnabled && !IsClipped(control))
            {
                CheckInside(shot, control.SceneObject, problems);
            }
        }

        foreach (var label in root.GetComponentsInChildren<Label>())
        {
            if (label.IsActiveAndEnabled && label.Text.Length > 0 && !IsClipped(label))
            {
                CheckText(shot, label, problems);
            }
        }

        foreach (var button in root.GetComponentsInChildren<Button>())
        {
            if (button.IsActiveAndEnabled && !IsClipped(button))
            {
                CheckDrawn(shot, button, problems);
            }
        }

        return string.Join(Environment.NewLine, problems);
    }

    private static void CheckInside(Texture2D shot, SceneObject part, List<string> problems)
    {
        var rect = PixelsOf(part.RectTransform!);
        if (rect.X < -1 || rect.Y < -1 || rect.X + rect.Width > shot.Width + 1 || rect.Y + rect.Height > shot.Height + 1)
        {
            problems.Add($"{PathOf(part)} at {rect} leaves the {shot.Width}x{shot.Height} frame");
        }
    }

    private static void CheckText(Texture2D shot, Label label, List<string> problems)
    {
        CheckInside(shot, label.SceneObject, problems);
        var box = label.RectTransform.Rect;
        var pixelsPerUnit = PixelsOf(label.RectTransform).Height / Math.Max(1f, box.Height);
        var shown = label.BestFit ? label.Generator.FontSizeUsed : label.FontSize;
        if (shown * pixelsPerUnit < SmallestReadableText)
        {
            problems.Add($"{PathOf(label.SceneObject)} '{label.Text}' is drawn {shown * pixelsPerUnit:0.#} pixels high");
        }

        if (label.BestFit)
        {
            return;
        }

        // One unit of slack for rounding; a text that wraps must fit its lines in the height, one that does not its width.
        var wraps = label.HorizontalOverflow == HorizontalWrapMode.Wrap;
        if ((!wraps && label.PreferredWidth > box.Width + 1) || (label.VerticalOverflow == VerticalWrapMode.Truncate && label.PreferredHeight > box.Height + 1))
        {
            problems.Add($"{PathOf(label.SceneObject)} '{label.Text}' needs {label.PreferredWidth:0}x{label.PreferredHeight:0} but has {box.Width:0}x{box.Height:0}");
        }
    }

    private static void CheckDrawn(Texture2D shot, Button button, List<string> problems)
    {
        if (button.TargetGraphic is not Image image)
        {
            return;
        }

        var rect = PixelsOf(button.SceneObject.RectTransform!);
        var expected = (Color32)image.Color;
        // Beside the left edge, inside the rounded corners, is the button's own colour where no label reaches.
        var body = shot.GetPixel(Math.Clamp(rect.X + Math.Max(3, rect.Width / 20), 0, shot.Width - 1), Math.Clamp(rect.Y + (rect.Height / 2), 0, shot.Height - 1));
        if (Distance(body, expected) > 45)
        {
            problems.Add($"{PathOf(button.SceneObject)} is drawn {body} where its colour {expected} belongs");
            return;
        }

        var label = button.SceneObject.GetComponentInChildren<Label>();
        if (label is { Text.Length: > 0 } && Ink(shot, PixelsOf(label.RectTransform), body) < 4 * label.Text.Length)
        {
            problems.Add($"{PathOf(button.SceneObject)} shows too little of its label '{label.Text}'");
        }
    }

    /// <summary>Whether a rect mask above the part cuts any of it off.</summary>
    private static bool IsClipped(Component part)
    {
        var rect = PixelsOf(part.SceneObject.RectTransform!);
        for (var t = part.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask)
            {
                var window = PixelsOf(mask.RectTransform);
                if (rect.X < window.X - 1 || rect.Y < window.Y - 1 || rect.X + rect.Width > window.X + window.Width + 1 || rect.Y + rect.Height > window.Y + window.Height + 1)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static string PathOf(SceneObject part)
    {
        var path = part.Name;
        for (var t = part.Transform.Parent; t is not null; t = t.Parent)
        {
            path = t.SceneObject.Name + "/" + path;
        }

        return path;
    }
}
