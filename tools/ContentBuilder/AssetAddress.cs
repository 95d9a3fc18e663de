using System.Text.Json;

namespace ContentBuilder;

/// <summary>One asset of the manifest: its file, key, type, labels and group.</summary>
public sealed class AssetAddress
{
    public string Key { get; set; } = string.Empty;

    /// <summary>The file, relative to the content folder.</summary>
    public string File { get; set; } = string.Empty;

    public string Type { get; set; } = string.Empty;

    public string Group { get; set; } = string.Empty;

    public List<string> Labels { get; set; } = [];

    /// <summary>Keys this asset needs besides those its JSON names with <c>{"$asset": ...}</c>.</summary>
    public List<string> References { get; set; } = [];

    public JsonElement? Settings { get; set; }
}
