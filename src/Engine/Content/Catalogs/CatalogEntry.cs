using System.Text.Json;

namespace Engine.Content.Catalogs;

/// <summary>One addressable asset of a catalog: where it lives and what it needs.</summary>
public sealed class CatalogEntry
{
    public string Key { get; set; } = string.Empty;

    public List<string> Labels { get; set; } = [];

    /// <summary>One of <see cref="AssetTypes"/> or a type registered by another area.</summary>
    public string Type { get; set; } = string.Empty;

    /// <summary>The name of the bundle holding the asset.</summary>
    public string Bundle { get; set; } = string.Empty;

    /// <summary>The asset's file inside the bundle.</summary>
    public string Path { get; set; } = string.Empty;

    /// <summary>Keys of other assets this one refers to; they load first.</summary>
    public List<string> References { get; set; } = [];

    /// <summary>Import settings given in the manifest (sprite pivot and borders, texture filter...).</summary>
    public JsonElement? Settings { get; set; }
}
