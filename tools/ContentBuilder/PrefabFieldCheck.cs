using System.Text.Json;
using Engine.Content.Serialization;
using Engine.Scene;

namespace ContentBuilder;

/// <summary>
/// Reads the fields of every prefab component whose type the builder knows and that has rules of
/// its own (<see cref="IContentChecked"/>: the engine's particle systems, say) into a fresh instance,
/// and lists what is wrong, naming the object by its path in the prefab. References to other
/// objects and assets are not followed: only the values written in the prefab are checked.
/// </summary>
internal static class PrefabFieldCheck
{
    private static readonly FieldReader Reader = new(new Unresolved(), new Unresolved());

    public static IEnumerable<string> Problems(JsonElement root) => Node(root, string.Empty);

    private static IEnumerable<string> Node(JsonElement node, string parentPath)
    {
        var name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : "?";
        var path = parentPath.Length == 0 ? name! : $"{parentPath}/{name}";
        if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (var component in components.EnumerateArray())
            {
                foreach (var problem in Component(component, path))
                {
                    yield return problem;
                }
            }
        }

        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (var child in children.EnumerateArray())
            {
                foreach (var problem in Node(child, path))
                {
                    yield return problem;
                }
            }
        }
    }

    private static IEnumerable<string> Component(JsonElement component, string path)
    {
        var typeName = component.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        var type = typeName is null ? null : TypeRegistry.Find(typeName);
        if (type is null || !typeof(IContentChecked).IsAssignableFrom(type) || type.IsAbstract)
        {
            return [];
        }

        var where = $"object '{path}', {type.Name}";
        var instance = (IContentChecked)Activator.CreateInstance(type)!;
        if (component.TryGetProperty("fields", out var fields))
        {
            try
            {
                Reader.ReadFields(instance, fields);
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FormatException or JsonException)
            {
                return [$"{where}: {e.Message}"];
            }
        }

        return instance.Problems().Select(problem => $"{where}: {problem}").ToList();
    }

    private sealed class Unresolved : IObjectResolver, IAssetResolver
    {
        public EngineObject? ResolveObject(long id, Type wanted) => null;

        public object? ResolveAsset(string key, Type wanted) => null;
    }
}
