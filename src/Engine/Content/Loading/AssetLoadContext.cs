using System.Text.Json;
using Engine.Content.Catalogs;
using Engine.Content.Serialization;

namespace Engine.Content.Loading;

/// <summary>What a loader gets: the entry, its bytes, its import settings and the assets it refers to (already loaded).</summary>
public sealed class AssetLoadContext : IAssetResolver
{
    public AssetLoadContext(CatalogEntry entry, byte[] bytes, IReadOnlyDictionary<string, object> references)
    {
        Entry = entry;
        Bytes = bytes;
        References = new ReferencedAssets(entry.Key, references);
    }

    public CatalogEntry Entry { get; }

    public string Key => Entry.Key;

    /// <summary>The file name up to its first dot ("root" for "ui/root.prefab.json"): the name given to the loaded asset.</summary>
    public string Name => System.IO.Path.GetFileName(Entry.Path).Split('.')[0];

    /// <summary>The file's extension in lower case without the dot.</summary>
    public string Extension => System.IO.Path.GetExtension(Entry.Path).TrimStart('.').ToLowerInvariant();

    public byte[] Bytes { get; }

    public JsonElement? Settings => Entry.Settings;

    /// <summary>The referenced assets alone, for an asset that resolves references after loading (without keeping the bytes).</summary>
    public ReferencedAssets References { get; }

    public object? ResolveAsset(string key, Type wanted) => References.ResolveAsset(key, wanted);

    public T Reference<T>(string key) => (T)ResolveAsset(key, typeof(T))!;

    /// <summary>Reads one of the entry's import settings from the manifest.</summary>
    public bool TryGetSetting(string name, out JsonElement value)
    {
        value = default;
        return Settings is { ValueKind: JsonValueKind.Object } s && s.TryGetProperty(name, out value);
    }
}
