/*
 * Clones a tree in two passes over one shared map from originals to copies. CopyStructure first
 * builds the objects and components and records each pair; CopyFields then fills the components
 * through CopyValue, which swaps references by looking them up in the map. The map must be
 * complete before the second pass, or a reference to a part copied later would still point at the
 * original. EngineObject.Instantiate reads the same map to find the copy of a given component.
 */
using System.Collections;
using System.Reflection;

namespace Engine.Scene;

/// <summary>
/// Deep copies of object trees. Saved fields (see <see cref="SerializedFields"/>) are copied;
/// references to objects and components inside the copied tree point into the copy, references
/// outside it (assets, other objects) stay as they are.
/// </summary>
internal static class Instantiation
{
    public static SceneObject CloneTree(SceneObject original, Transform? parent, bool worldPositionStays, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = CopyStructure(original, map);
        foreach (var (from, to) in map)
        {
            // Transforms already got their state from CopyLocalState, and scene objects have no
            // fields copied here.
            if (from is Component source && to is Component target && source is not Transform)
            {
                CopyFields(source, target, map);
            }
        }

        // The copy is built inactive so no hook sees a half-copied tree, then activated as a whole.
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, worldPositionStays);
        }

        // A copy of an inactive object stays inactive, so its OnCreate waits until something
        // activates it.
        if (original.ActiveSelf)
        {
            copy.SetActive(true);
        }

        return copy;
    }

    private static SceneObject CopyStructure(SceneObject original, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new SceneObject(original.Name, original.Transform is RectTransform)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        copy.SetActive(false);
        copy.Transform.CopyLocalState(original.Transform);
        map[original] = copy;
        map[original.Transform] = copy.Transform;

        foreach (var component in original.Components)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            // Set while the clone has no scene object yet, so RefreshState returns at once and no
            // hook runs.
            clone.Enabled = component.Enabled;
            copy.AddComponent(clone, runLifecycle: false);
            map[component] = clone;
        }

        foreach (var child in original.Transform.Children)
        {
            var childCopy = CopyStructure(child.SceneObject, map);
            childCopy.Transform.SetParent(copy.Transform, worldPositionStays: false);
            childCopy.Transform.CopyLocalState(child);
            // Comes after parenting: the parent copy is still inactive, so an active child does
            // not start running by itself.
            childCopy.SetActive(child.SceneObject.ActiveSelf);
        }

        return copy;
    }

    private static void CopyFields(object source, object target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in SerializedFields.Of(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), field.FieldType, map));
        }
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject obj:
                // A field pointing at a child in the tree gets the child's copy; one pointing at
                // an object outside keeps that object.
                return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            case string:
                return value;
            case Array array:
                {
                    var element = array.GetType().GetElementType()!;
                    var result = Array.CreateInstance(element, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        result.SetValue(CopyValue(array.GetValue(i), element, map), i);
                    }

                    return result;
                }
            // Matches List itself, not types derived from it; other collections fall through to
            // the checks below.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var element = value.GetType().GetGenericArguments()[0];
                    var result = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list)
                    {
                        result.Add(CopyValue(item, element, map));
                    }

                    return result;
                }
        }

        var type = value.GetType();
        // Value types arrive here as boxed copies; delegates and classes not marked serializable
        // stay shared between original and copy.
        if (type.IsValueType || type.IsPrimitive || !type.IsDefined(typeof(SerializableAttribute), inherit: false) || type.IsSubclassOf(typeof(Delegate)))
        {
            return value;
        }

        // A plain serializable record (an event with its persistent listeners, say): copy it deeply.
        var copy = Activator.CreateInstance(type, nonPublic: true);
        if (copy is null)
        {
            return value;
        }

        // Recursing with the same map also redirects references held inside the record, such as
        // one to a component in the tree.
        CopyFields(value, copy, map);
        return copy;
    }
}
