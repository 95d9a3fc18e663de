namespace Engine.Rendering;

public enum RenderTextureFormat
{
    /// <summary>8 bits per channel; every device has it.</summary>
    Rgba8,

    /// <summary>16-bit floating-point channels, where the GL offers them.</summary>
    RgbaHalf,

    /// <summary>Floating-point red and green of 11 bits and blue of 10 in 32 bits, no alpha, where the GL offers them.</summary>
    R11G11B10Float,
}
