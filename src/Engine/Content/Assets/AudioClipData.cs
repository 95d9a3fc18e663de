namespace Engine.Content.Assets;

/// <summary>
/// An encoded sound as shipped (WAV, OGG, MP3...). The audio model decodes it; until one registers
/// its own loader for <see cref="AssetTypes.Audio"/>, audio entries load as this.
/// </summary>
public sealed class AudioClipData
{
    public AudioClipData(string name, string format, byte[] bytes)
    {
        Name = name;
        Format = format;
        Bytes = bytes;
    }

    public string Name { get; }

    /// <summary>The file's extension in lower case without the dot ("wav", "ogg").</summary>
    public string Format { get; }

    public byte[] Bytes { get; }

    public override string ToString() => $"AudioClipData '{Name}' ({Format}, {Bytes.Length} bytes)";
}
