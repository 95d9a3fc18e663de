using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// Added by a <see cref="UITrapezoid"/> to each image below it: replaces the image's mesh with one
/// quad over its rect (texture 0..1) whose top corners lean inward, and marks the image for a
/// rebuild only when the slant or the image's height in the container changed.
/// </summary>
public sealed class TrapezoidShape : Component, IMeshModifier
{
    private UITrapezoid? _owner;
    private float _offsetLeft;
    private float _offsetRight;
    private float _containerHeight;
    private float _height;

    public void ModifyMesh(VertexBuilder builder)
    {
        if (!IsAlive(_owner) || !_owner!.IsActiveAndEnabled || GetComponent<Image>() is not { } image)
        {
            return;
        }

        var r = image.RectTransform.Rect;
        var colour = (Color32)image.Color;
        var bottomLeft = new UIVertex(new Vector3(r.XMin, r.YMin, 0f), colour, Vector2.Zero);
        var topLeft = new UIVertex(new Vector3(r.XMin, r.YMax, 0f), colour, new Vector2(0, 1));
        var topRight = new UIVertex(new Vector3(r.XMax, r.YMax, 0f), colour, Vector2.One);
        var bottomRight = new UIVertex(new Vector3(r.XMax, r.YMin, 0f), colour, Vector2.UnitX);
        if (_containerHeight > 0f)
        {
            topLeft.Position.X -= (_height + MathF.Abs(topLeft.Position.Y)) / _containerHeight * _offsetLeft;
            topRight.Position.X -= (_height + MathF.Abs(topRight.Position.Y)) / _containerHeight * _offsetRight;
        }

        builder.Clear();
        builder.AddQuad(bottomLeft, topLeft, topRight, bottomRight);
    }

    internal static TrapezoidShape Of(Image image) => image.GetComponent<TrapezoidShape>() ?? image.SceneObject.AddComponent<TrapezoidShape>();

    internal void Follow(UITrapezoid owner, float offsetLeft, float offsetRight, float containerHeight)
    {
        var height = MathF.Abs(Transform.LocalPosition.Y);
        if (_owner == owner && _offsetLeft == offsetLeft && _offsetRight == offsetRight && _containerHeight == containerHeight && _height == height)
        {
            return;
        }

        _owner = owner;
        _offsetLeft = offsetLeft;
        _offsetRight = offsetRight;
        _containerHeight = containerHeight;
        _height = height;
        GetComponent<Graphic>()?.SetVerticesDirty();
    }

    internal void Leave(UITrapezoid owner)
    {
        if (_owner == owner)
        {
            _owner = null;
            GetComponent<Graphic>()?.SetVerticesDirty();
        }
    }
}
