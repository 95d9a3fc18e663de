namespace Engine.Content.Loading;

/// <summary>A loaded asset with the bundle it came from and the assets it holds; freed when unused.</summary>
internal sealed class LoadedAsset
{
    public LoadedAsset(string id, string key, object asset, LoadedBundle bundle, IReadOnlyList<LoadedAsset> references)
    {
        Id = id;
        Key = key;
        Asset = asset;
        Bundle = bundle;
        References = references;
    }

    /// <summary>See <see cref="Catalogs.ResolvedEntry.AssetId"/>: two catalogs naming the same file alike share one loaded asset.</summary>
    public string Id { get; }

    public string Key { get; }

    public object Asset { get; }

    public LoadedBundle Bundle { get; }

    public IReadOnlyList<LoadedAsset> References { get; }

    public int RefCount { get; set; }
}
