using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// Colours every quad of its graphic from a gradient, in bands: each colour key after the first
/// splits the quad once more. On a text the gradient runs from each glyph's top to its bottom
/// (<see cref="isVertical"/>) or from its left to its right; on an image the axes follow the
/// image's corner order (bottom-left first), so there <see cref="isVertical"/> runs left to right.
/// </summary>
public sealed class GradientUI : Component, IMeshModifier
{
    // Rebuilds run one at a time on the main thread, so every instance shares these.
    private static readonly List<UIVertex> Stream = [];
    private static readonly List<UIVertex> Bands = [];

    public Gradient gradientColor = new();

    public bool isVertical = true;

    /// <summary>Multiplies the graphic's own colours by the gradient instead of replacing them.</summary>
    public bool isMultiplyTextColor;

    public void ModifyMesh(VertexBuilder builder)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        builder.GetTriangleStream(Stream);
        builder.Clear();
        var keys = gradientColor.ColorKeys;
        if (keys.Length < 2)
        {
            return;
        }

        Bands.Clear();
        for (var s = 0; s + 6 <= Stream.Count; s += 6)
        {
            // The stream holds q0, q1, q2, q2, q3, q0; the edge A-B takes the first key, C-D the last.
            UIVertex a, b, c, d;
            if (isVertical)
            {
                (a, b, c, d) = (Stream[s], Stream[s + 1], Stream[s + 4], Stream[s + 3]);
            }
            else
            {
                (a, b, c, d) = (Stream[s], Stream[s + 4], Stream[s + 1], Stream[s + 2]);
            }

            AddBands(keys, a, b, c, d);
        }

        builder.AddTriangleStream(Bands);
    }

    /// <summary>Per 8-bit channel (x × y) >> 8, so 255 × 255 gives 254.</summary>
    public static Color32 Multiply(Color32 x, Color32 y) =>
        new((byte)((x.R * y.R) >> 8), (byte)((x.G * y.G) >> 8), (byte)((x.B * y.B) >> 8), (byte)((x.A * y.A) >> 8));

    protected override void OnEnable() => GetComponent<Graphic>()?.SetVerticesDirty();

    protected override void OnDisable() => GetComponent<Graphic>()?.SetVerticesDirty();

    /// <summary>
    /// Each middle key's band edge lies at its time of the way from the previous band's edge (not
    /// from the first edge) to C-D, so keys 0, 0.5, 0.75, 1 cut the quad at 0.5 and 0.875.
    /// </summary>
    private void AddBands(GradientColorKey[] keys, UIVertex a, UIVertex b, UIVertex c, UIVertex d)
    {
        var last = keys.Length - 1;
        for (var k = 0; k <= last; k++)
        {
            if (k == 0)
            {
                a.Color = Tint(a.Color, keys[0].Color);
                b.Color = Tint(b.Color, keys[0].Color);
            }
            else if (k < last)
            {
                var t = keys[k].Time;
                var nb = Between(b, d, t);
                Bands.Add(a);
                Bands.Add(b);
                Bands.Add(nb);
                var na = Between(a, c, t);
                Bands.Add(nb);
                Bands.Add(na);
                Bands.Add(a);
                a = na;
                b = nb;
            }
            else
            {
                c.Color = Tint(c.Color, keys[last].Color);
                d.Color = Tint(d.Color, keys[last].Color);
                Bands.Add(a);
                Bands.Add(b);
                Bands.Add(d);
                Bands.Add(d);
                Bands.Add(c);
                Bands.Add(a);
            }
        }
    }

    private Color32 Tint(Color32 corner, Color key) => isMultiplyTextColor ? Multiply(corner, key) : (Color32)key;

    private UIVertex Between(UIVertex p, UIVertex q, float t)
    {
        var gradient = (Color32)gradientColor.Evaluate(t);
        return new UIVertex
        {
            Position = Vector3.Lerp(p.Position, q.Position, t),
            Normal = Vector3.Lerp(p.Normal, q.Normal, t),
            Tangent = Vector4.Lerp(p.Tangent, q.Tangent, t),
            Uv0 = Vector4.Lerp(p.Uv0, q.Uv0, t),
            Uv1 = Vector4.Lerp(p.Uv1, q.Uv1, t),
            Color = isMultiplyTextColor ? Multiply(Color.LerpUnclamped(p.Color, q.Color, t), gradient) : gradient,
        };
    }
}
