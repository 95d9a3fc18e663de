namespace Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size (pixels over pixels per unit).</summary>
    Simple,

    /// <summary>Stretched to <see cref="SpriteRenderer.Size"/> with its 9-slice borders kept at their size.</summary>
    Sliced,
}
