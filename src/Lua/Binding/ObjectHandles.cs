using System.Runtime.CompilerServices;

namespace Lua.Binding;

/// <summary>
/// Host objects held by Lua, by handle id. A userdata carries only the id; the same object keeps
/// its id while any state holds it, so each state's weak cache (id to userdata) gives back the
/// same Lua value. The count is the number of states holding a userdata of the object: the
/// handle is freed when the last one is collected. Used on the main thread only.
/// </summary>
public static class ObjectHandles
{
    private static readonly Dictionary<object, int> Ids = new(ReferenceEqualityComparer.Instance);
    private static readonly Stack<int> Free = new();
    private static Slot[] _slots = new Slot[256];
    private static int _next = 1;

    public static bool Contains(object obj) => Ids.ContainsKey(obj);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? Get(int id) => (uint)id < (uint)_slots.Length ? _slots[id].Target : null;

    internal static bool TryGetId(object obj, out int id) => Ids.TryGetValue(obj, out id);

    /// <summary>Takes one more hold on the object (a new userdata in some state) and returns its id.</summary>
    internal static int Hold(object obj)
    {
        if (Ids.TryGetValue(obj, out var id))
        {
            _slots[id].Holds++;
            return id;
        }

        id = Free.Count > 0 ? Free.Pop() : _next++;
        if (id >= _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
        }

        _slots[id] = new Slot { Target = obj, Holds = 1 };
        Ids.Add(obj, id);
        return id;
    }

    /// <summary>Drops one hold (a userdata was collected); the last one frees the id.</summary>
    internal static void Release(int id)
    {
        if ((uint)id >= (uint)_slots.Length || _slots[id].Target is not { } target)
        {
            return;
        }

        if (--_slots[id].Holds > 0)
        {
            return;
        }

        Ids.Remove(target);
        _slots[id] = default;
        Free.Push(id);
    }

    private struct Slot
    {
        public object? Target;
        public int Holds;
    }
}
