/*
 * Parses a prefab's JSON into a tree of PrefabNode and PrefabComponent records, from which
 * PrefabInstantiator builds objects. Parse checks the version, then ParseNode walks the tree
 * recursively, sharing one set of ids. Transforms and component fields stay as raw JSON, so
 * mistakes inside them are not found by parsing.
 */
using System.Text.Json;
using Engine.Content.Serialization;
using Engine.Scene;

namespace Engine.Content.Prefabs;

/// <summary>
/// A tree of scene objects stored as JSON (see docs/content-format.md). Parsing checks the whole
/// tree and finds every component type; <see cref="Instantiate"/> builds a fresh copy each call.
/// </summary>
public sealed class Prefab
{
    public const int CurrentVersion = 1;

    /// <summary>
    /// Kept and not disposed, because the nodes hold JsonElement values that read from it at each
    /// instantiation. It also reads straight from the bytes given to Parse, so those must not
    /// change afterwards.
    /// </summary>
    private readonly JsonDocument _document;

    private Prefab(string name, JsonDocument document, PrefabNode root, IAssetResolver? assets)
    {
        Name = name;
        _document = document;
        Root = root;
        Assets = assets;
    }

    public string Name { get; }

    internal PrefabNode Root { get; }

    internal IAssetResolver? Assets { get; }

    /// <summary>Parses a prefab; asset references resolve through <paramref name="assets"/> when instantiated.</summary>
    public static Prefab Parse(string name, ReadOnlyMemory<byte> json, IAssetResolver? assets = null)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Prefab '{name}' is not valid JSON: {e.Message}", e);
        }

        var top = document.RootElement;
        // A missing version counts as the current one; any other number is refused.
        var version = top.TryGetProperty("version", out var v) ? v.GetInt32() : CurrentVersion;
        if (version != CurrentVersion || !top.TryGetProperty("root", out var root))
        {
            throw new InvalidDataException($"Prefab '{name}' must be {{\"version\": {CurrentVersion}, \"root\": {{...}}}}.");
        }

        // One set for the whole tree, objects and components together: an object with id 5 and a
        // component with id 5 anywhere in the prefab clash.
        var ids = new HashSet<long>();
        return new Prefab(name, document, ParseNode(name, root, ids), assets);
    }

    public static Prefab Parse(string name, string json, IAssetResolver? assets = null) =>
        Parse(name, System.Text.Encoding.UTF8.GetBytes(json), assets);

    /// <summary>Builds the objects under <paramref name="parent"/> (or at the scene root) and returns the root object.</summary>
    public SceneObject Instantiate(Transform? parent = null) => PrefabInstantiator.Build(this, parent);

    public override string ToString() => $"Prefab '{Name}'";

    private static PrefabNode ParseNode(string prefab, JsonElement json, HashSet<long> ids)
    {
        var id = json.TryGetProperty("id", out var idValue) ? idValue.GetInt64() : 0;
        // Zero stands for no id and may repeat; other ids must be unique.
        if (id != 0 && !ids.Add(id))
        {
            throw new InvalidDataException($"Prefab '{prefab}' uses the id {id} twice.");
        }

        var components = new List<PrefabComponent>();
        if (json.TryGetProperty("components", out var list))
        {
            foreach (var c in list.EnumerateArray())
            {
                var typeName = c.GetProperty("type").GetString()!;
                var type = TypeRegistry.Find(typeName);
                // Abstract types cannot be created. Transform and its subclasses are refused as
                // components because a node describes its transform in a member of its own.
                if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
                {
                    throw new InvalidDataException($"Prefab '{prefab}' names '{typeName}', which is not a component type of this application.");
                }

                var componentId = c.TryGetProperty("id", out var ci) ? ci.GetInt64() : 0;
                if (componentId != 0 && !ids.Add(componentId))
                {
                    throw new InvalidDataException($"Prefab '{prefab}' uses the id {componentId} twice.");
                }

                // A component is enabled unless the JSON says false. Its fields are passed on
                // unread, or as null when absent.
                components.Add(new PrefabComponent(
                    componentId,
                    type,
                    !c.TryGetProperty("enabled", out var enabled) || enabled.GetBoolean(),
                    c.TryGetProperty("fields", out var fields) ? fields : null));
            }
        }

        var children = new List<PrefabNode>();
        if (json.TryGetProperty("children", out var kids))
        {
            foreach (var child in kids.EnumerateArray())
            {
                // Passing the same set down is what makes ids unique across all levels.
                children.Add(ParseNode(prefab, child, ids));
            }
        }

        JsonElement? transform = json.TryGetProperty("transform", out var t) ? t : null;
        // Missing members get defaults, and a JSON null name or tag gets the same one as a missing
        // member. The rect flag is true only if a transform is present and its own "rect" member
        // is true; a node without a transform gets false.
        return new PrefabNode(
            id,
            json.TryGetProperty("name", out var name) ? name.GetString() ?? "Object" : "Object",
            json.TryGetProperty("tag", out var tag) ? tag.GetString() ?? "Untagged" : "Untagged",
            json.TryGetProperty("layer", out var layer) ? layer.GetInt32() : 0,
            !json.TryGetProperty("active", out var active) || active.GetBoolean(),
            transform,
            transform is { } tr && tr.TryGetProperty("rect", out var rect) && rect.GetBoolean(),
            components,
            children);
    }
}
