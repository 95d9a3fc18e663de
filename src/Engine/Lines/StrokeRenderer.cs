using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Lines;

/// <summary>
/// What line and trail renderers share: a band through points, its width from a curve and its
/// colour from a gradient over the band (0 at its start, 1 at its end), corner and end-cap
/// vertices, how the picture runs along it, and which way it faces. The band is rebuilt each time
/// a camera draws it, into lists that keep their size. Without a material it draws with
/// <see cref="DefaultMaterials.Effect"/>.
/// </summary>
public abstract class StrokeRenderer : DrawableRenderer
{
    /// <summary>Width over the band (0..1), times <see cref="WidthMultiplier"/>.</summary>
    public Curve WidthCurve = Curve.Constant(0f, 1f, 1f);

    public float WidthMultiplier = 1f;

    public Gradient ColorGradient = new();

    /// <summary>Extra vertices that round each corner; 0 mitres it.</summary>
    public int NumCornerVertices;

    /// <summary>Extra vertices that round each end; 0 ends it square.</summary>
    public int NumCapVertices;

    public LineTextureMode TextureMode;

    /// <summary>Multiplies U along the band (X) and V across it (Y).</summary>
    public Vector2 TextureScale = Vector2.One;

    public LineAlignment Alignment;

    private readonly Mesh _mesh = new() { Name = "Stroke" };
    private readonly List<StrokeMesh.Point> _points = [];

    public float StartWidth
    {
        get => WidthCurve.Evaluate(0f) * WidthMultiplier;
        set => SetWidths(value, EndWidth);
    }

    public float EndWidth
    {
        get => WidthCurve.Evaluate(1f) * WidthMultiplier;
        set => SetWidths(StartWidth, value);
    }

    public Color StartColor
    {
        get => ColorGradient.Evaluate(0f);
        set => ColorGradient = Gradient.Between(value, EndColor);
    }

    public Color EndColor
    {
        get => ColorGradient.Evaluate(1f);
        set => ColorGradient = Gradient.Between(StartColor, value);
    }

    /// <summary>The band of the last draw, in the space it was drawn with.</summary>
    public Mesh Mesh => _mesh;

    /// <summary>
    /// Builds and draws the band through the points (in <paramref name="model"/>'s space), each
    /// point at its share of the band in <paramref name="fractions"/> for width and colour.
    /// </summary>
    protected void DrawStroke(RenderContext context, ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> fractions, in Matrix4x4 model, bool loop)
    {
        _points.Clear();
        var count = positions.Length;
        var length = 0f;
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                length += Vector3.Distance(positions[i - 1], positions[i]);
            }

            var u = TextureMode switch
            {
                LineTextureMode.Tile => length,
                LineTextureMode.DistributePerSegment => count > 1 ? (float)i / (count - 1) : 0f,
                LineTextureMode.RepeatPerSegment => i,
                _ => fractions[i],
            };
            var t = fractions[i];
            var color = (Color32)ColorGradient.Evaluate(t);
            _points.Add(new StrokeMesh.Point(positions[i], Math.Max(0f, WidthCurve.Evaluate(t) * WidthMultiplier), color, u * TextureScale.X));
        }

        StrokeMesh.Build(_mesh, CollectionsMarshal.AsSpan(_points), Facing(context.Camera, model), loop, NumCornerVertices, NumCapVertices);
        if (TextureScale.Y != 1f)
        {
            var uvs = CollectionsMarshal.AsSpan(_mesh.Uv0);
            for (var i = 0; i < uvs.Length; i++)
            {
                uvs[i].Y *= TextureScale.Y;
            }
        }

        context.Device.DrawMesh(_mesh, model, SharedMaterial ?? DefaultMaterials.Effect);
    }

    /// <summary>Which way the band faces, in the drawing space.</summary>
    private StrokeFacing Facing(Camera? camera, in Matrix4x4 model)
    {
        var toDrawing = Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity;
        if (Alignment == LineAlignment.TransformZ || camera is null)
        {
            var back = Alignment == LineAlignment.TransformZ ? -Transform.Forward : -Vector3.UnitZ;
            return StrokeFacing.Along(Vector3.TransformNormal(back, toDrawing));
        }

        var towardCamera = Vector3.TransformNormal(-camera.Transform.Forward, toDrawing);
        return camera.Orthographic
            ? StrokeFacing.Along(towardCamera)
            : StrokeFacing.Toward(Vector3.Transform(camera.Transform.Position, toDrawing), towardCamera);
    }

    private void SetWidths(float start, float end)
    {
        WidthMultiplier = 1f;
        WidthCurve = Curve.Linear(0f, start, 1f, end);
    }
}
