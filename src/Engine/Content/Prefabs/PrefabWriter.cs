/*
 * Saves a live object tree as indented JSON in two walks over the same tree. Number gives out all
 * ids first, and only then does WriteNode write the objects, because a field near the top may
 * refer to an object that is written much later. The id dictionary is shared by both walks and by
 * the FieldWriter, which uses it to turn object references into ids. The member names in
 * WriteTransform are the ones PrefabInstantiator reads back.
 */
using System.Text.Json;
using Engine.Content.Serialization;
using Engine.Scene;

namespace Engine.Content.Prefabs;

/// <summary>
/// Writes a live object tree in the prefab format: every object and component gets a local id,
/// references inside the tree are kept by id, assets by the key <c>keyOf</c> gives.
/// </summary>
public static class PrefabWriter
{
    public static byte[] Write(SceneObject root, Func<object, string?> keyOf)
    {
        // Compares by reference, so an Equals override on an engine object can't merge two
        // entries.
        var ids = new Dictionary<EngineObject, long>(ReferenceEqualityComparer.Instance);
        Number(root, ids);
        // An object outside the tree has no entry and yields null, which FieldWriter saves as a
        // null reference.
        var fields = new FieldWriter(o => ids.TryGetValue(o, out var id) ? id : null, keyOf);
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer; ToArray below would
        // otherwise miss the end of the JSON.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Prefab.CurrentVersion);
            writer.WritePropertyName("root");
            WriteNode(writer, root, ids, fields);
            writer.WriteEndObject();
        }

        return stream.ToArray();
    }

    private static void Number(SceneObject obj, Dictionary<EngineObject, long> ids)
    {
        // The count is read before the entry is added, so ids run from 1 in depth-first order: a
        // root with two components takes 1, 2 and 3, and its first child takes 4.
        ids[obj] = ids.Count + 1;
        foreach (var component in obj.Components)
        {
            if (component is not Transform && !component.IsDestroyed)
            {
                ids[component] = ids.Count + 1;
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            Number(child.SceneObject, ids);
        }
    }

    private static void WriteNode(Utf8JsonWriter writer, SceneObject obj, Dictionary<EngineObject, long> ids, FieldWriter fields)
    {
        writer.WriteStartObject();
        writer.WriteNumber("id", ids[obj]);
        writer.WriteString("name", obj.Name);
        writer.WriteString("tag", obj.Tag);
        writer.WriteNumber("layer", obj.Layer);
        writer.WriteBoolean("active", obj.ActiveSelf);
        writer.WritePropertyName("transform");
        WriteTransform(writer, obj.Transform, fields);

        writer.WriteStartArray("components");
        foreach (var component in obj.Components)
        {
            // Has to skip the same components as Number does, or the lookup of the id below would
            // throw for one that was never numbered.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            writer.WriteStartObject();
            writer.WriteNumber("id", ids[component]);
            writer.WriteString("type", component.GetType().FullName);
            writer.WriteBoolean("enabled", component.Enabled);
            writer.WritePropertyName("fields");
            fields.WriteFields(writer, component);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteStartArray("children");
        foreach (var child in obj.Transform.Children)
        {
            WriteNode(writer, child.SceneObject, ids, fields);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void WriteTransform(Utf8JsonWriter writer, Transform transform, FieldWriter fields)
    {
        // Passes the value's own type as the declared type, so vectors and quaternions come out as
        // plain number arrays.
        void Value(string name, object value)
        {
            writer.WritePropertyName(name);
            fields.WriteValue(writer, value, value.GetType());
        }

        writer.WriteStartObject();
        Value("rotation", transform.LocalRotation);
        Value("scale", transform.LocalScale);
        if (transform is RectTransform rect)
        {
            writer.WriteBoolean("rect", true);
            Value("anchorMin", rect.AnchorMin);
            Value("anchorMax", rect.AnchorMax);
            Value("pivot", rect.Pivot);
            Value("sizeDelta", rect.SizeDelta);
            Value("anchoredPosition", rect.AnchoredPosition3D);
        }
        else
        {
            Value("position", transform.LocalPosition);
        }

        writer.WriteEndObject();
    }
}
