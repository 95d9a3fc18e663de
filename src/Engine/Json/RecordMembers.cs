/*
 * Decides which members the JSON serializer sees for a record type, and in what order. JsonRecords
 * installs Apply as a contract modifier; it empties the property list the resolver built and
 * refills it in the order given by Of. Of caches per type what Collect gathers by reflection over
 * the inheritance chain, filtered by IsRecordField and IsRecordProperty. The cache is the only
 * state kept between calls, and it is concurrent, so contracts can be built on several threads at
 * once.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json.Serialization.Metadata;
using Engine.Scene;

namespace Engine.Json;

/// <summary>
/// Which members of a plain record are read and written, in what order: fields that are saved state
/// (public ones, and non-public ones marked <see cref="SerializeAttribute"/>, never read-only) and
/// public read-write properties; base-class members first, each class in declaration order, with
/// auto-properties placed where they are declared among the fields.
/// </summary>
internal static class RecordMembers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, MemberInfo[]> Cache = new();

    /// <summary>Rebuilds an object contract from the record members (a type-info modifier).</summary>
    public static void Apply(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        // Keyed by the declared member name, not the JSON name, so entries can be matched with the
        // reflected members below.
        var found = new Dictionary<string, JsonPropertyInfo>(StringComparer.Ordinal);
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is MemberInfo member)
            {
                found.TryAdd(member.Name, property);
            }
        }

        info.Properties.Clear();
        foreach (var member in Of(info.Type))
        {
            if (found.TryGetValue(member.Name, out var property))
            {
                if (property.Set is not null && property.Get is not null)
                {
                    info.Properties.Add(property);
                }
            }
            else if (member is FieldInfo field)
            {
                // The resolver offered no entry for this field, as happens with a non-public one,
                // so one is made by hand.
                info.Properties.Add(NonPublicField(info, field));
            }
        }
    }

    private static JsonPropertyInfo NonPublicField(JsonTypeInfo info, FieldInfo field)
    {
        var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
        property.Get = field.GetValue;
        property.Set = field.SetValue;
        return property;
    }

    private static MemberInfo[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    private static MemberInfo[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        // Pushed from derived to base, so the stack yields the base first: for C deriving from B
        // deriving from A, the order is A, B, C.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Push(t);
        }

        var members = new List<MemberInfo>();
        // Spans the whole chain, so a name declared again in a derived class is listed once, at
        // the base's place.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in chain)
        {
            var placed = new HashSet<PropertyInfo>();
            foreach (var field in t.GetFields(Declared))
            {
                if (BackedProperty(t, field) is { } property)
                {
                    placed.Add(property);
                    if (IsRecordProperty(property) && seen.Add(property.Name))
                    {
                        members.Add(property);
                    }
                }
                else if (IsRecordField(field) && seen.Add(field.Name))
                {
                    members.Add(field);
                }
            }

            // Properties not placed through a backing field, such as those with hand-written
            // accessors, follow the fields of their class.
            foreach (var property in t.GetProperties(Declared))
            {
                if (!placed.Contains(property) && IsRecordProperty(property) && seen.Add(property.Name))
                {
                    members.Add(property);
                }
            }
        }

        return [.. members];
    }

    /// <summary>
    /// Turns "&lt;Speed&gt;k__BackingField" into Speed by cutting the first character and the
    /// 16-character suffix; gives null for ordinary field names.
    /// </summary>
    private static PropertyInfo? BackedProperty(Type type, FieldInfo field)
    {
        const string suffix = ">k__BackingField";
        var name = field.Name;
        return name.StartsWith('<') && name.EndsWith(suffix, StringComparison.Ordinal)
            ? type.GetProperty(name[1..^suffix.Length], Declared)
            : null;
    }

    /// <summary>
    /// NonSerializedAttribute wins even when the field is public or marked SerializeAttribute.
    /// </summary>
    private static bool IsRecordField(FieldInfo field) =>
        !field.IsInitOnly
        && !field.Name.Contains('<')
        && !field.IsDefined(typeof(NonSerializedAttribute))
        && (field.IsPublic || field.IsDefined(typeof(SerializeAttribute)));

    /// <summary>
    /// A non-public setter rules a property out, while a public init accessor counts as a setter;
    /// indexers are left out.
    /// </summary>
    private static bool IsRecordProperty(PropertyInfo property) =>
        property.GetIndexParameters().Length == 0
        && property.GetMethod is { IsPublic: true, IsStatic: false }
        && property.SetMethod is { IsPublic: true };
}
