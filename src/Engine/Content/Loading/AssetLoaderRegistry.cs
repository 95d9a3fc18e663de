using System.Collections.Concurrent;

namespace Engine.Content.Loading;

/// <summary>
/// Asset type name -> loader. Every kind of <see cref="AssetTypes"/> is registered from the start;
/// another area may register a type of its own, or replace a loader.
/// </summary>
public sealed class AssetLoaderRegistry
{
    private readonly ConcurrentDictionary<string, AssetLoader> _loaders = new(StringComparer.Ordinal);

    /// <summary>The process-wide registry content systems use unless given another.</summary>
    public static AssetLoaderRegistry Shared { get; } = CreateDefault();

    public static AssetLoaderRegistry CreateDefault()
    {
        var registry = new AssetLoaderRegistry();
        BuiltInLoaders.RegisterAll(registry);
        return registry;
    }

    public void Register(string typeName, AssetLoader loader)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        _loaders[typeName] = loader ?? throw new ArgumentNullException(nameof(loader));
    }

    public bool IsRegistered(string typeName) => _loaders.ContainsKey(typeName);

    public object Load(AssetLoadContext context)
    {
        if (!_loaders.TryGetValue(context.Entry.Type, out var loader))
        {
            throw new ContentException($"No loader is registered for the asset type '{context.Entry.Type}' of '{context.Key}'.");
        }

        try
        {
            return loader(context) ?? throw new ContentException($"The loader of '{context.Entry.Type}' gave nothing for '{context.Key}'.");
        }
        catch (Exception e) when (e is not ContentException)
        {
            throw new ContentException($"'{context.Key}' ({context.Entry.Type}) could not be read: {e.Message}", e);
        }
    }
}
