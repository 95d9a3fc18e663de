using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// An outline drawn by the outline shader: every triangle of the graphic grows by
/// <see cref="OutlineWidth"/> on each side, its texture coordinates extend past the picture by the
/// same amount, and each vertex carries the picture's own UV rectangle (uv1, uv2) and the outline
/// colour (uv3 = red, green; tangent.zw = blue, alpha) with the width (normal.z).
/// </summary>
public sealed class OutlineEx : Component, IMeshModifier
{
    public const string OutlineShaderName = ShaderNames.Outline;

    private const AdditionalCanvasShaderChannels Channels = AdditionalCanvasShaderChannels.TexCoord1 | AdditionalCanvasShaderChannels.TexCoord2
        | AdditionalCanvasShaderChannels.TexCoord3 | AdditionalCanvasShaderChannels.Normal | AdditionalCanvasShaderChannels.Tangent;

    // Rebuilds run one at a time on the main thread, so every instance shares this.
    private static readonly List<UIVertex> Triangles = [];

    // One material for all outlines, so outlined graphics of one texture still draw in one batch.
    private static Material? _sharedMaterial;

    public Color OutlineColor = Color.White;

    /// <summary>In canvas units.</summary>
    public int OutlineWidth;

    public void ModifyMesh(VertexBuilder builder)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        builder.GetTriangleStream(Triangles);
        for (var i = 0; i + 3 <= Triangles.Count; i += 3)
        {
            Grow(i);
        }

        builder.SetTriangleStream(Triangles);
    }

    protected override void OnCreate()
    {
        if (GetComponent<Graphic>() is not { } graphic)
        {
            return;
        }

        if (graphic.Material?.Shader.Name != OutlineShaderName)
        {
            graphic.Material = _sharedMaterial ??= new Material(OutlineShaderName) { Name = "Outline" };
        }

        // Whichever canvas batches the graphic passes the outline's streams.
        graphic.RequiredShaderChannels |= Channels;
        graphic.SetVerticesDirty();
    }

    protected override void OnEnable() => GetComponent<Graphic>()?.SetVerticesDirty();

    protected override void OnDisable() => GetComponent<Graphic>()?.SetVerticesDirty();

    private void Grow(int first)
    {
        var p1 = Triangles[first];
        var p2 = Triangles[first + 1];
        var p3 = Triangles[first + 2];
        var a = new Vector2(p1.Position.X, p1.Position.Y);
        var b = new Vector2(p2.Position.X, p2.Position.Y);
        var c = new Vector2(p3.Position.X, p3.Position.Y);
        var min = Vector2.Min(a, Vector2.Min(b, c));
        var max = Vector2.Max(a, Vector2.Max(b, c));
        var centre = (min + max) / 2f;

        var u1 = new Vector2(p1.Uv0.X, p1.Uv0.Y);
        var u2 = new Vector2(p2.Uv0.X, p2.Uv0.Y);
        var u3 = new Vector2(p3.Uv0.X, p3.Uv0.Y);
        Vector2 triX, triY, uvX, uvY;
        // The edge that runs more across (its direction's x) is the triangle's x axis.
        if (MathF.Abs(Direction(b - a).X) > MathF.Abs(Direction(c - b).X))
        {
            (triX, triY, uvX, uvY) = (b - a, c - b, u2 - u1, u3 - u2);
        }
        else
        {
            (triX, triY, uvX, uvY) = (c - b, b - a, u3 - u2, u2 - u1);
        }

        var uvMin = Vector2.Min(u1, Vector2.Min(u2, u3));
        var uvMax = Vector2.Max(u1, Vector2.Max(u2, u3));

        // UV per canvas unit along each axis of the triangle, signed to point the way x and y grow.
        var alongX = UvPerUnit(uvX, triX) * (triX.X > 0f ? 1f : -1f);
        var alongY = UvPerUnit(uvY, triY) * (triY.Y > 0f ? 1f : -1f);
        var width = (float)OutlineWidth;
        var colour = OutlineColor;
        for (var i = 0; i < 3; i++)
        {
            var v = Triangles[first + i];
            var dx = v.Position.X > centre.X ? width : -width;
            var dy = v.Position.Y > centre.Y ? width : -width;
            v.Position += new Vector3(dx, dy, 0f);
            var uv = (alongX * dx) + (alongY * dy);
            v.Uv0 += new Vector4(uv, 0f, 0f);
            v.Uv1 = new Vector4(uvMin, 0f, 0f);
            v.Uv2 = new Vector4(uvMax, 0f, 0f);
            v.Uv3 = new Vector4(colour.R, colour.G, 0f, 0f);
            v.Normal = new Vector3(0f, 0f, width);
            v.Tangent = new Vector4(0f, 0f, colour.B, colour.A);
            Triangles[first + i] = v;
        }
    }

    private static Vector2 Direction(Vector2 v) => v == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(v);

    // A degenerate edge has no UV rate; it adds nothing instead of spreading NaN.
    private static Vector2 UvPerUnit(Vector2 uv, Vector2 edge)
    {
        var length = edge.Length();
        return length > 0f ? uv / length : Vector2.Zero;
    }
}
