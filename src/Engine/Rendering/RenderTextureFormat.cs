namespace Engine.Rendering;

public enum RenderTextureFormat
{
    /// <summary>8 bits per channel; every device has it.</summary>
    Rgba8,

    /// <summary>16-bit floating-point channels, where the GL offers them.</summary>
    RgbaHalf,
}
