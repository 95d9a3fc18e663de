namespace Engine.Content.Serialization;

/// <summary>Turns an asset key written in content (<c>{"$asset": "key"}</c>) into the loaded asset.</summary>
public interface IAssetResolver
{
    object? ResolveAsset(string key, Type wanted);
}
