using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.UI;

namespace Host.Scene;

/// <summary>
/// A UI line image of a <see cref="BgWithPointLine"/> background, joining two points (or a point and
/// the pointer): it starts at the first point, its width is the distance, it turns toward the second
/// point and fades as the points part. Its rect's pivot sits at the left middle.
/// </summary>
public sealed class Line : Component, IRequiresRectTransform
{
    public int index_1;
    public int index_2;
    public RectTransform? rectTran;
    public Image? image;

    public void SetIndexPair(int i, int j)
    {
        index_1 = i;
        index_2 = j;
    }

    /// <summary>Whether it joins the two points, in either order.</summary>
    public bool isThisLine(int i, int j) => (index_1 == i && index_2 == j) || (index_1 == j && index_2 == i);

    public void UpdateLine(Vector2 p1, Vector2 p2, float distance, float ratio)
    {
        var rect = rectTran ??= SceneObject.RectTransform!;
        rect.AnchoredPosition = p1;
        rect.SizeDelta = new Vector2(distance, rect.SizeDelta.Y);
        var direction = p2 - p1;
        if (direction.LengthSquared() > 0f)
        {
            rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(direction.Y, direction.X));
        }

        image ??= GetComponent<Image>();
        if (image is not null)
        {
            image.Color = image.Color with { A = 1f - ratio + 0.1f };
        }
    }

    protected override void OnCreate()
    {
        rectTran = SceneObject.RectTransform;
        image = GetComponent<Image>();
    }
}
