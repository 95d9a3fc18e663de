using System.Numerics;
using Engine.Maths;

namespace Engine.UI;

/// <summary>One vertex of a UI mesh, in the graphic's own space (origin at its pivot).</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector4 Uv0;
    public Vector4 Uv1;
    public Vector4 Uv2;
    public Vector4 Uv3;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        Position = position;
        Normal = new Vector3(0, 0, -1);
        Tangent = new Vector4(1, 0, 0, -1);
        Color = color;
        Uv0 = new Vector4(uv0, 0, 0);
        Uv1 = default;
        Uv2 = default;
        Uv3 = default;
    }
}
