using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// An image whose four corners move sideways by their offsets (canvas units, inward when
/// positive), for slanted tabs and banners. Only the first quad changes, so it suits simple images.
/// </summary>
public sealed class ShapeImage : Image
{
    public float leftTop;
    public float rightTop;
    public float rightDown;
    public float leftDown;

    protected override void PopulateMesh(VertexBuilder builder)
    {
        base.PopulateMesh(builder);
        if (builder.VertexCount < 4)
        {
            return;
        }

        // Image corners: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.
        Shift(builder, 1, leftTop);
        Shift(builder, 2, -rightTop);
        Shift(builder, 3, -rightDown);
        Shift(builder, 0, leftDown);
    }

    private static void Shift(VertexBuilder builder, int index, float x)
    {
        var v = builder.GetVertex(index);
        v.Position.X += x;
        builder.SetVertex(index, v);
    }
}
