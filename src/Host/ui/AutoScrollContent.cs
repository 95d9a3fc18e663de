using System.Numerics;
using Engine.Scene;
using Host.Resources;

namespace Host.UI;

/// <summary>
/// Fills a scroll content with a grid of copies of <see cref="item"/>, enough rows to cover it
/// and two more, and makes the content tall enough for <see cref="itemCount"/> rows. The copies
/// are not recycled afterwards.
/// </summary>
public sealed class AutoScrollContent : Component, IRequiresRectTransform
{
    public float minHeight;
    public float left;
    public float right;
    public float top;
    public float bottom;
    public Vector2 spacing = new(20, 20);

    /// <summary>Items per row.</summary>
    public int vertical = 5;

    public Vector2 cellSize = new(100, 100);
    public SceneObject? item;

    [NonSerialized]
    public List<SceneObject> goList = [];

    /// <summary>Rows the content is sized for.</summary>
    public int itemCount = 10;

    protected override void OnStart()
    {
        var rect = (RectTransform)Transform;
        var height = rect.Rect.Height;
        minHeight = height;
        if (item is not null)
        {
            var rows = (int)((height - top - bottom) / (cellSize.Y + spacing.Y)) + 2;
            for (var i = 0; i < vertical * rows; i++)
            {
                var copy = ObjectPool.Spawn(item, Transform);
                copy.Transform.LocalPosition = new Vector3(
                    left + (spacing.X + cellSize.X) * (i % vertical),
                    -(top + (spacing.Y + cellSize.Y) * (i / vertical)),
                    0);
                copy.SetActive(true);
                goList.Add(copy);
            }
        }

        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, bottom + top + (cellSize.Y + spacing.Y) * itemCount);
        rect.LocalPosition = Vector3.Zero;
    }
}
