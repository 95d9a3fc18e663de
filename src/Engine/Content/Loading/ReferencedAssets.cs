using Engine.Content.Serialization;

namespace Engine.Content.Loading;

/// <summary>The loaded assets one entry refers to, by key; an asset may keep it to resolve its references later.</summary>
public sealed class ReferencedAssets : IAssetResolver
{
    private readonly string _owner;
    private readonly IReadOnlyDictionary<string, object> _assets;

    public ReferencedAssets(string owner, IReadOnlyDictionary<string, object> assets)
    {
        _owner = owner;
        _assets = assets;
    }

    public object? ResolveAsset(string key, Type wanted)
    {
        if (!_assets.TryGetValue(key, out var asset))
        {
            throw new InvalidDataException($"'{_owner}' refers to '{key}', which its catalog entry does not list among its references.");
        }

        return wanted.IsInstanceOfType(asset)
            ? asset
            : throw new InvalidDataException($"'{_owner}' uses '{key}' as a {wanted.Name}, but it is a {asset.GetType().Name}.");
    }
}
