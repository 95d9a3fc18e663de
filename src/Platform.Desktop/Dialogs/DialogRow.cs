using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Platform.Desktop.Dialogs;

/// <summary>One row of a dialog's panel: a text row takes the height its text wraps to, other rows keep theirs.</summary>
internal sealed class DialogRow(RectTransform rect, Label? text, float minHeight)
{
    private string? _laidOutText;

    public RectTransform Rect { get; } = rect;

    /// <summary>Whether the row shows and its text changed since it was last measured (a hidden row takes no room either way).</summary>
    public bool TextChanged => text is not null && Rect.SceneObject.ActiveSelf && !ReferenceEquals(text.Text, _laidOutText);

    /// <summary>Sizes the row for its current text and gives its height.</summary>
    public float Measure()
    {
        if (text is null)
        {
            return Rect.SizeDelta.Y;
        }

        _laidOutText = text.Text;
        var height = Math.Max(minHeight, MathF.Ceiling(text.PreferredHeight));
        Rect.SizeDelta = new Vector2(Rect.SizeDelta.X, height);
        return height;
    }
}
