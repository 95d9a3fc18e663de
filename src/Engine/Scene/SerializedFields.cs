using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scene;

/// <summary>
/// The fields that make up an object's saved state: public instance fields not marked
/// <see cref="NonSerializedAttribute"/>, and non-public ones marked <see cref="SerializeAttribute"/>.
/// Instantiate and the prefab reader share this rule.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => Cache.GetOrAdd(type, Collect);

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            chain.Push(t);
        }

        // Base-class fields first, each class in declaration order.
        var fields = new List<FieldInfo>();
        var seen = new HashSet<string>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.Name.Contains('<'))
                {
                    continue;
                }

                if ((f.IsPublic || f.IsDefined(typeof(SerializeAttribute))) && seen.Add(f.Name))
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    }
}
