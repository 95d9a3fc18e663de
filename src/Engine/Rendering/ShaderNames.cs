namespace Engine.Rendering;

/// <summary>
/// Names of the shaders every platform registers at start-up. Material property names the shaders
/// read are listed beside them.
/// </summary>
public static class ShaderNames
{
    /// <summary>Texture times vertex colour times "_Color", alpha blended; world sprites.</summary>
    public const string Sprite = "Sprites/Default";

    /// <summary>
    /// Texture times vertex colour times "_Color", added onto what is below: glows, sparks, flashes;
    /// sprites, particles, trails and skeleton slots alike.
    /// </summary>
    public const string Additive = "Effects/Additive";

    /// <summary>Like <see cref="Sprite"/>, multiplied with what is below (shadows, tints).</summary>
    public const string SpriteMultiply = "Sprites/Multiply";

    /// <summary>Texture times vertex colour times "_Color", opaque, tested and written against depth: solid 3D meshes (their shading baked into the colours).</summary>
    public const string MeshOpaque = "Meshes/Opaque";

    /// <summary>Like <see cref="Sprite"/>; UI graphics.</summary>
    public const string UI = "UI/Default";

    /// <summary>Grey scale of the UI output (disabled buttons).</summary>
    public const string Grey = "UI/Grey";

    /// <summary>Half way to grey and brighter.</summary>
    public const string HalfGreyBright = "UI/HalfGreyBright";

    /// <summary>70 % brightness.</summary>
    public const string Dim70 = "UI/Dim70";

    /// <summary>30 % saturation at 70 % brightness.</summary>
    public const string Saturation30Dim70 = "UI/Saturation30Dim70";

    /// <summary>70 % saturation at 35 % brightness.</summary>
    public const string Saturation70Dim35 = "UI/Saturation70Dim35";

    /// <summary>
    /// Three passes reading <see cref="BlurDownSample"/>: 0 copies into a smaller target, 1 and 2 are the
    /// horizontal and vertical halves of one blur iteration.
    /// </summary>
    public const string Blur = "Effects/Blur";

    /// <summary>Spread of the blur taps in source texels.</summary>
    public const string BlurDownSample = "_DownSampleValue";

    /// <summary>
    /// A picture or glyph ringed by an outline, from vertex data: uv1.xy and uv2.xy = the least and
    /// greatest uv of the picture (samples stay inside it), uv3.xy = the outline's red and green,
    /// tangent.zw = its blue and alpha, normal.z = its width. The quads are grown by the width, uv0
    /// with them, so the uv beyond the picture's rectangle tells the shader how wide to ring.
    /// </summary>
    public const string Outline = "UI/Outline";

    /// <summary>Particles and trails: texture times vertex colour times "_Color", alpha blended.</summary>
    public const string ParticleAlpha = "Particles/Alpha";

    /// <summary>The shape of a sprite mask: writes no colour, drops fragments whose alpha is at most <see cref="MaskCutoff"/>.</summary>
    public const string SpriteMask = "Sprites/Mask";

    public const string MaskCutoff = "_Cutoff";

    /// <summary>Additive-ready particles, cut to the world rectangle of the clip properties below.</summary>
    public const string Particle = "Particles/Clipped";

    public const string ClipMinX = "_MinX";
    public const string ClipMinY = "_MinY";
    public const string ClipMaxX = "_MaxX";
    public const string ClipMaxY = "_MaxY";

    /// <summary>
    /// Text with inline emoji: uv0 samples the glyph atlas ("_MainTex") tinted by the vertex colour;
    /// where uv1.z is above 0.5, uv1.xy samples the emoji atlas (<see cref="EmojiTexture"/>) untinted.
    /// </summary>
    public const string Emoji = "UI/Emoji";

    public const string EmojiTexture = "_EmojiTex";

    /// <summary>A plain copy of "_MainTex", no blending; blits without a material use it.</summary>
    public const string Copy = "Hidden/Copy";
}
