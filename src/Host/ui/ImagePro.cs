/*
 * Lets the base image build its mesh, then reflects each vertex position about the rect's centre
 * on the chosen axes, leaving other vertex data and triangle order as they were.
 */
using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>An image mirrored about its rect's centre, horizontally and/or vertically (both: turned half round).</summary>
public sealed class ImagePro : Image
{
    public bool flipHorizontal = true;
    public bool flipVertical;

    protected override void PopulateMesh(VertexBuilder builder)
    {
        base.PopulateMesh(builder);
        if (!flipHorizontal && !flipVertical)
        {
            return;
        }

        var centre = RectTransform.Rect.Center;
        for (var i = 0; i < builder.VertexCount; i++)
        {
            var v = builder.GetVertex(i);
            if (flipHorizontal)
            {
                // Reflection about the centre: with centre.X 50, a vertex at 20 moves to 80.
                v.Position.X = (2f * centre.X) - v.Position.X;
            }

            if (flipVertical)
            {
                v.Position.Y = (2f * centre.Y) - v.Position.Y;
            }

            builder.SetVertex(i, v);
        }
    }
}
