using System.Text.Json;
using System.Text.Json.Serialization;

namespace ContentBuilder;

/// <summary>One asset of the manifest: its file, key, type, labels and group.</summary>
public sealed class AssetAddress
{
    public string Key { get; set; } = string.Empty;

    /// <summary>The file, relative to the content folder; also the asset's path inside its bundle.</summary>
    public string File { get; set; } = string.Empty;

    public string Type { get; set; } = string.Empty;

    public string Group { get; set; } = string.Empty;

    public List<string> Labels { get; set; } = [];

    /// <summary>Keys this asset needs besides those its JSON names with <c>{"$asset": ...}</c>.</summary>
    public List<string> References { get; set; } = [];

    public JsonElement? Settings { get; set; }

    /// <summary>A folder of .lua files packed into a script list (a data asset of module names and texts).</summary>
    public string? Scripts { get; set; }

    /// <summary>Bytes the builder made itself (a script list) instead of reading a file.</summary>
    [JsonIgnore]
    public byte[]? GeneratedBytes { get; set; }

    public bool Exists(string content) => GeneratedBytes is not null || System.IO.File.Exists(SourceIn(content));

    public byte[] ReadBytes(string content) => GeneratedBytes ?? System.IO.File.ReadAllBytes(SourceIn(content));

    public long Length(string content) => GeneratedBytes?.LongLength ?? new FileInfo(SourceIn(content)).Length;

    public Stream OpenRead(string content) => GeneratedBytes is { } bytes ? new MemoryStream(bytes, writable: false) : System.IO.File.OpenRead(SourceIn(content));

    public string SourceIn(string content) => Path.Combine(content, File);
}
