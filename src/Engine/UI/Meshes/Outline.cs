using System.Numerics;

namespace Engine.UI;

/// <summary>Draws four copies of the graphic's mesh behind it, one toward each diagonal, in the effect colour.</summary>
public sealed class Outline : Shadow
{
    public override void ModifyMesh(VertexBuilder builder)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        // The originals stay the last block after each copy, so every copy is made from them.
        var d = EffectDistance;
        var n = builder.VertexCount;
        var m = builder.IndexCount;
        AddCopyBehind(builder, d, n, m);
        AddCopyBehind(builder, new Vector2(d.X, -d.Y), n, m);
        AddCopyBehind(builder, new Vector2(-d.X, d.Y), n, m);
        AddCopyBehind(builder, -d, n, m);
    }
}
