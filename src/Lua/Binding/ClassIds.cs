using System.Collections.Concurrent;

namespace Lua.Binding;

/// <summary>
/// Process-wide numbers of bound classes, so a metatable is found by a number in every state, and
/// the nearest bound class of any runtime type (a host component deriving from a bound one).
/// </summary>
internal static class ClassIds
{
    private static readonly ConcurrentDictionary<Type, int> Ids = new();
    private static readonly ConcurrentDictionary<Type, int> Nearest = new();
    private static int _next;

    public static int Of(Type type) => Ids.GetOrAdd(type, _ => Interlocked.Increment(ref _next));

    public static bool TryGet(Type type, out int id) => Ids.TryGetValue(type, out id);

    /// <summary>The id of the type or its nearest bound base class; 0 when none is bound.</summary>
    public static int NearestBound(Type type) => Nearest.GetOrAdd(type, static t =>
    {
        for (var current = t; current is not null; current = current.BaseType)
        {
            if (Ids.TryGetValue(current, out var id))
            {
                return id;
            }
        }

        // A class on no list may still implement a bound interface.
        foreach (var face in t.GetInterfaces())
        {
            if (Ids.TryGetValue(face, out var id))
            {
                return id;
            }
        }

        return 0;
    });

    /// <summary>A new bound class can change the answer for types already looked up.</summary>
    public static void Invalidate() => Nearest.Clear();
}
