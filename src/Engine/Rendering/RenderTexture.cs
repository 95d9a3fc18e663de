namespace Engine.Rendering;

/// <summary>
/// A texture the GPU draws into. A device that lacks the asked format falls back to
/// <see cref="RenderTextureFormat.Rgba8"/> and says so in <see cref="ActualFormat"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8, bool depth = false)
        : base(width, height)
    {
        Format = format;
        ActualFormat = format;
        HasDepth = depth;
    }

    public RenderTextureFormat Format { get; }

    /// <summary>The format the device created; differs from <see cref="Format"/> after a fallback.</summary>
    public RenderTextureFormat ActualFormat { get; set; }

    public bool HasDepth { get; }

    internal bool InPool { get; set; }
}
