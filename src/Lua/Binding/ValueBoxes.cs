using System.Collections.Concurrent;

namespace Lua.Binding;

/// <summary>
/// Boxes a struct stored in a userdata by its tag, and pushes a boxed one, for untyped paths. Filled as value types
/// register, which a server's start does on a worker thread.
/// </summary>
internal static unsafe class ValueBoxes
{
    private static readonly ConcurrentDictionary<int, Func<IntPtr, object>> Unboxers = new();
    private static readonly ConcurrentDictionary<Type, Action<IntPtr, object>> Pushers = new();

    public static void Register(int tag, Type type, Func<IntPtr, object> unbox, Action<IntPtr, object> push)
    {
        Unboxers[tag] = unbox;
        Pushers[type] = push;
    }

    public static object? Unbox(int tag, void* payload) =>
        Unboxers.TryGetValue(tag, out var unbox) ? unbox((IntPtr)payload) : null;

    public static bool TryPush(IntPtr l, object value)
    {
        if (!Pushers.TryGetValue(value.GetType(), out var push))
        {
            return false;
        }

        push(l, value);
        return true;
    }
}
