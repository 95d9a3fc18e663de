using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// A filled radar (spider) chart: one axis per value, the first straight up and the rest
/// clockwise, each reaching <see cref="radius"/> × its value in [0, 1] from the centre. The
/// centre takes <see cref="CenterColor"/> and the rim the graphic's colour.
/// </summary>
public sealed class Radar : Graphic
{
    public Color CenterColor = Color.White;

    /// <summary>In canvas units.</summary>
    public float radius = 200f;

    public float[] values = new float[5];

    /// <summary>Starts over with a number of axes, all at zero.</summary>
    public void SetEdges(int count)
    {
        values = new float[count];
        SetVerticesDirty();
    }

    /// <summary>Sets one value, clamped to [0, 1].</summary>
    public void UpdateValue(int index, float value)
    {
        CheckIndex(index);
        values[index] = Math.Clamp(value, 0f, 1f);
        SetVerticesDirty();
    }

    public float GetValue(int index)
    {
        CheckIndex(index);
        return values[index];
    }

    protected override void PopulateMesh(VertexBuilder builder)
    {
        var n = values.Length;
        builder.AddVertex(Vector3.Zero, CenterColor, Vector2.Zero);
        if (n == 0)
        {
            return;
        }

        var rim = (Color32)Color;
        for (var i = 0; i < n; i++)
        {
            var angle = 2f * MathF.PI / n * i;

            // Values set in content are not clamped on the way in; the chart still keeps to its radius.
            var reach = radius * Math.Clamp(values[i], 0f, 1f);
            builder.AddVertex(new Vector3(reach * MathF.Sin(angle), reach * MathF.Cos(angle), 0f), rim, Vector2.Zero);
            builder.AddTriangle(i + 1, 0, i + 1 < n ? i + 2 : 1);
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)values.Length)
        {
            throw new IndexOutOfRangeException($"The radar has {values.Length} values; {index} is not one of them.");
        }
    }
}
