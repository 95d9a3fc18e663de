/*
 * Turns a parsed Prefab into live scene objects in several passes over one builder instance. Build
 * first lets CreateTree make the whole tree and fill the three collections, then reads the
 * component fields, then sets the active flags, and activates the root last. The passes depend on
 * that order: a field may refer to an object further down the tree, and FieldReader calls back
 * into ResolveObject, which looks it up among the ids CreateTree recorded.
 */
using System.Text.Json;
using Engine.Content.Serialization;
using Engine.Maths;
using Engine.Scene;

namespace Engine.Content.Prefabs;

/// <summary>
/// Builds a prefab's objects. Everything is created inactive and every field is read before the
/// root is activated, so no hook of any component sees a half-built tree.
/// </summary>
internal sealed class PrefabInstantiator : IObjectResolver
{
    /// <summary>
    /// Keyed by the prefab's local ids, leaving out id 0. If two entries share an id, the one
    /// created later replaces the earlier.
    /// </summary>
    private readonly Dictionary<long, EngineObject> _ids = [];
    private readonly List<(Component Component, PrefabComponent Source)> _components = [];
    /// <summary>
    /// Parents stand before their children, so the root is the first entry.
    /// </summary>
    private readonly List<(SceneObject Object, PrefabNode Node)> _objects = [];

    private PrefabInstantiator()
    {
    }

    public static SceneObject Build(Prefab prefab, Transform? parent)
    {
        var builder = new PrefabInstantiator();
        var root = builder.CreateTree(prefab.Root, null);
        var reader = new FieldReader(builder, prefab.Assets);
        // Runs once the tree is complete, so a component of the first node can refer to one of the
        // last. A component without Fields keeps the values it was constructed with.
        foreach (var (component, source) in builder._components)
        {
            if (source.Fields is { } fields)
            {
                try
                {
                    reader.ReadFields(component, fields);
                }
                catch (InvalidDataException e)
                {
                    // The caller gets no root on failure, so the partly read tree has to be
                    // destroyed here.
                    EngineObject.DestroyImmediate(root);
                    throw new InvalidDataException($"Prefab '{prefab.Name}': {e.Message}", e);
                }
            }
        }

        foreach (var (obj, node) in builder._objects)
        {
            // The root's own flag waits until the parent is set, because activating it ends the
            // build.
            if (!ReferenceEquals(obj, root))
            {
                obj.SetActive(node.Active);
            }
        }

        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        root.SetActive(prefab.Root.Active);
        return root;
    }

    public EngineObject? ResolveObject(long id, Type wanted)
    {
        if (!_ids.TryGetValue(id, out var found))
        {
            throw new InvalidDataException($"No object or component of the prefab has the id {id}.");
        }

        // A reference may name the other side of an object. If id 3 is a scene object and a
        // component type is wanted, the result is that object's component; if 3 is a component and
        // SceneObject is wanted, it is the component's owner.
        var result = (found, wanted) switch
        {
            (SceneObject o, _) when typeof(Component).IsAssignableFrom(wanted) => o.GetComponent(wanted),
            (Component c, _) when wanted == typeof(SceneObject) => c.SceneObject,
            _ => found,
        };
        // The null test covers a scene object on which GetComponent found nothing.
        return result is not null && wanted.IsInstanceOfType(result)
            ? result
            : throw new InvalidDataException($"The id {id} names a {found.GetType().Name}, not a {wanted.Name}.");
    }

    private SceneObject CreateTree(PrefabNode node, SceneObject? parent)
    {
        var obj = new SceneObject(node.Name, node.RectTransform) { Tag = node.Tag, Layer = node.Layer };
        obj.SetActive(false);
        _objects.Add((obj, node));
        Remember(node.Id, obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        foreach (var source in node.Components)
        {
            var component = (Component)Activator.CreateInstance(source.Type, nonPublic: true)!;
            component.Enabled = source.Enabled;
            obj.AddComponent(component, runLifecycle: false);
            _components.Add((component, source));
            Remember(source.Id, component);
        }

        // Follows SetParent, so the saved values are applied as local to the parent already in
        // place.
        ApplyTransform(obj.Transform, node.Transform);
        foreach (var child in node.Children)
        {
            CreateTree(child, obj);
        }

        return obj;
    }

    private void Remember(long id, EngineObject obj)
    {
        // Id 0 marks an entry nothing can refer to; PrefabWriter numbers from 1.
        if (id != 0)
        {
            _ids[id] = obj;
        }
    }

    private static void ApplyTransform(Transform transform, JsonElement? json)
    {
        if (json is not { } t)
        {
            return;
        }

        if (t.TryGetProperty("rotation", out var rotation))
        {
            // Four numbers are a quaternion, as PrefabWriter saves it; an array of another length
            // is read as Euler angles, so [0, 90, 0] goes to Rotation.Euler.
            transform.LocalRotation = rotation.GetArrayLength() == 4 ? JsonValues.Quaternion(rotation) : Rotation.Euler(JsonValues.Vector3(rotation));
        }

        if (t.TryGetProperty("scale", out var scale))
        {
            transform.LocalScale = JsonValues.Vector3(scale);
        }

        // Only a plain transform reads "position"; a RectTransform takes its place from
        // "anchoredPosition" below.
        if (transform is not RectTransform rect)
        {
            if (t.TryGetProperty("position", out var position))
            {
                transform.LocalPosition = JsonValues.Vector3(position);
            }

            return;
        }

        if (t.TryGetProperty("anchorMin", out var anchorMin))
        {
            rect.AnchorMin = JsonValues.Vector2(anchorMin);
        }

        if (t.TryGetProperty("anchorMax", out var anchorMax))
        {
            rect.AnchorMax = JsonValues.Vector2(anchorMax);
        }

        if (t.TryGetProperty("pivot", out var pivot))
        {
            rect.Pivot = JsonValues.Vector2(pivot);
        }

        if (t.TryGetProperty("sizeDelta", out var size))
        {
            rect.SizeDelta = JsonValues.Vector2(size);
        }

        if (t.TryGetProperty("anchoredPosition", out var anchored))
        {
            rect.AnchoredPosition3D = JsonValues.Vector3(anchored);
        }
    }
}
