using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Content.Serialization;

namespace ContentBuilder;

/// <summary>
/// Answers an asset's references from the manifest, without loading anything: a key of the wrong
/// kind is a problem, anything else reads as not resolved (the reference scan reports missing keys).
/// </summary>
public sealed class ManifestReferences(AddressManifest manifest, AssetAddress owner) : IAssetResolver
{
    private static readonly Dictionary<Type, string> Kinds = new()
    {
        [typeof(AudioClip)] = AssetTypes.Audio,
        [typeof(AnimationClip)] = AssetTypes.Animation,
    };

    public object? ResolveAsset(string key, Type wanted)
    {
        if (manifest.Find(key, owner.Group) is { } target && Kinds.TryGetValue(wanted, out var kind) && target.Type != kind)
        {
            throw new InvalidDataException($"'{key}' is a {target.Type} asset, not {kind}.");
        }

        return null;
    }
}
