using System.Numerics;
using Engine.Maths;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Draws a copy of the graphic's mesh behind it, moved by a distance, in the effect colour.</summary>
public class Shadow : Component, IMeshModifier, IRequiresRectTransform
{
    [Serialize]
    private Color _effectColor = new(0, 0, 0, 0.5f);

    [Serialize]
    private Vector2 _effectDistance = new(1, -1);

    [Serialize]
    private bool _useGraphicAlpha = true;

    public Color EffectColor
    {
        get => _effectColor;
        set
        {
            _effectColor = value;
            Refresh();
        }
    }

    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set
        {
            _effectDistance = value;
            Refresh();
        }
    }

    /// <summary>Multiplies the effect colour's alpha by each vertex's own alpha.</summary>
    public bool UseGraphicAlpha
    {
        get => _useGraphicAlpha;
        set
        {
            _useGraphicAlpha = value;
            Refresh();
        }
    }

    public virtual void ModifyMesh(VertexBuilder builder)
    {
        if (IsActiveAndEnabled)
        {
            AddCopyBehind(builder, _effectDistance, builder.VertexCount, builder.IndexCount);
        }
    }

    /// <summary>
    /// Copies the original mesh (its last <paramref name="vertexCount"/> vertices and last
    /// <paramref name="indexCount"/> indices) in the effect colour, moved by the offset, and puts
    /// the copy before the originals so it draws behind them.
    /// </summary>
    protected void AddCopyBehind(VertexBuilder builder, Vector2 offset, int vertexCount, int indexCount)
    {
        var vertexStart = builder.VertexCount - vertexCount;
        var indexStart = builder.IndexCount - indexCount;
        var effect = (Color32)_effectColor;
        for (var i = 0; i < vertexCount; i++)
        {
            var v = builder.GetVertex(vertexStart + i);
            var alpha = _useGraphicAlpha ? effect.A * v.Color.A / 255 : effect.A;
            v.Color = new Color32(effect.R, effect.G, effect.B, (byte)alpha);
            v.Position += new Vector3(offset, 0);
            builder.AddVertex(v);
        }

        for (var i = 0; i < indexCount; i += 3)
        {
            builder.AddTriangle(
                builder.Indices[indexStart + i] + vertexCount,
                builder.Indices[indexStart + i + 1] + vertexCount,
                builder.Indices[indexStart + i + 2] + vertexCount);
        }

        // Both blocks share one topology: swapping their vertices makes the earlier triangles the copy's.
        for (var i = vertexStart; i < vertexStart + vertexCount; i++)
        {
            var original = builder.GetVertex(i);
            builder.SetVertex(i, builder.GetVertex(i + vertexCount));
            builder.SetVertex(i + vertexCount, original);
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    private void Refresh() => GetComponent<Graphic>()?.SetVerticesDirty();
}
