using Lua.Interop;

namespace Lua.Binding;

/// <summary>
/// Makes delegates of Lua functions through generated adapters. Delegates added to events and
/// listener lists are remembered by function, so removing the same Lua function removes the same
/// delegate; one function added in several places is remembered until removed from each.
/// </summary>
public static unsafe class LuaDelegates
{
    private static readonly Dictionary<(IntPtr State, IntPtr Function, Type Delegate), Subscription> Subscribed = [];

    /// <summary>A delegate argument: a Lua function through the adapter, a host delegate as it is, nil as null.</summary>
    public static T? Check<T>(IntPtr l, int index, Func<IntPtr, int, T> adapt)
        where T : Delegate
    {
        return LuaApi.lua_type(l, index) switch
        {
            LuaApi.TypeFunction => adapt(l, index),
            LuaApi.TypeNil or LuaApi.TypeNone => null,
            _ => LuaObjects.ToObject(l, index) as T ?? throw LuaArgumentException.Expected(l, index, "function"),
        };
    }

    public static T ForEvent<T>(IntPtr l, int index, Func<IntPtr, int, T> adapt)
        where T : Delegate
    {
        var key = Key<T>(l, index);
        if (Subscribed.TryGetValue(key, out var known))
        {
            known.Count++;
            return (T)known.Handler;
        }

        var made = Check(l, index, adapt) ?? throw LuaArgumentException.Expected(l, index, "function");
        Subscribed[key] = new Subscription(made);
        return made;
    }

    public static T? TakeForEvent<T>(IntPtr l, int index)
        where T : Delegate
    {
        if (LuaObjects.ToObject(l, index) is T direct)
        {
            return direct;
        }

        var key = Key<T>(l, index);
        if (!Subscribed.TryGetValue(key, out var known))
        {
            return null;
        }

        if (--known.Count == 0)
        {
            Subscribed.Remove(key);
        }

        return (T)known.Handler;
    }

    /// <summary>Drops what a closed state subscribed; its functions are gone with it.</summary>
    internal static void Forget(IntPtr mainState)
    {
        foreach (var key in Subscribed.Keys.Where(k => k.State == mainState).ToList())
        {
            Subscribed.Remove(key);
        }
    }

    private static (IntPtr, IntPtr, Type) Key<T>(IntPtr l, int index) =>
        (LuaApi.MainThread(l), (IntPtr)LuaApi.lua_topointer(l, index), typeof(T));

    private sealed class Subscription(Delegate handler)
    {
        public Delegate Handler { get; } = handler;

        public int Count { get; set; } = 1;
    }
}
