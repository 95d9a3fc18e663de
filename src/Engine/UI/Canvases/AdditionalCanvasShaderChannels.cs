namespace Engine.UI;

/// <summary>Vertex streams a canvas passes to its shaders beyond position, colour and the first UV set.</summary>
[Flags]
public enum AdditionalCanvasShaderChannels
{
    None = 0,
    TexCoord1 = 1,
    TexCoord2 = 2,
    TexCoord3 = 4,
    Normal = 8,
    Tangent = 16,
}
