namespace ContentBuilder;

/// <summary>The manifest's assets by key, so a reference is found in one look-up however many assets there are.</summary>
internal sealed class KeyIndex
{
    private readonly Dictionary<(string Group, string Key), AssetAddress> _byGroupAndKey = [];
    private readonly Dictionary<string, AssetAddress> _byKey = new(StringComparer.Ordinal);

    public KeyIndex(IEnumerable<AssetAddress> assets)
    {
        foreach (var asset in assets)
        {
            _byGroupAndKey.TryAdd((asset.Group, asset.Key), asset);
            _byKey.TryAdd(asset.Key, asset);
        }
    }

    /// <summary>The asset a key names from the given group: one of the same group first, else the first in the manifest.</summary>
    public AssetAddress? Find(string key, string group) =>
        _byGroupAndKey.GetValueOrDefault((group, key)) ?? _byKey.GetValueOrDefault(key);
}
