namespace Engine.Content.Assets;

/// <summary>A font file's bytes (TrueType or OpenType); the text system rasterises glyphs from it.</summary>
public sealed class FontData
{
    public FontData(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public override string ToString() => $"FontData '{Name}' ({Bytes.Length} bytes)";
}
