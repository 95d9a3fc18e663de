using System.Runtime.CompilerServices;
using Lua.Interop;

namespace Lua.Binding;

/// <summary>
/// Value types (vectors, colours, rects) as userdata that hold the struct itself after a small
/// header: creating and reading them touches no .NET heap.
/// </summary>
public static unsafe class LuaValues
{
    public static void Push<T>(IntPtr l, T value)
        where T : unmanaged
    {
        var header = (UserdataHeader*)LuaApi.lua_newuserdatauv(l, (nuint)(sizeof(UserdataHeader) + sizeof(T)), 0);
        header->Magic = UserdataHeader.ValueMagic;
        header->Id = ValueTag<T>.Id;
        *(T*)(header + 1) = value;
        if (LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, RegistryKeys.Metatable(ValueTag<T>.Id)) != LuaApi.TypeTable)
        {
            LuaApi.Pop(l, 1);
            LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, RegistryKeys.FallbackMetatable);
        }

        LuaApi.lua_setmetatable(l, -2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T* TryGet<T>(IntPtr l, int index)
        where T : unmanaged
    {
        var header = (UserdataHeader*)LuaApi.lua_touserdata(l, index);
        return header != null && header->Magic == UserdataHeader.ValueMagic && header->Id == ValueTag<T>.Id
            ? (T*)(header + 1)
            : null;
    }

    public static bool Is<T>(IntPtr l, int index)
        where T : unmanaged => TryGet<T>(l, index) != null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Check<T>(IntPtr l, int index)
        where T : unmanaged
    {
        var p = TryGet<T>(l, index);
        return p != null ? *p : throw LuaArgumentException.Expected(l, index, typeof(T).Name);
    }

    /// <summary>The struct inside the userdata, so methods and field writes act on it in place.</summary>
    public static ref T CheckRef<T>(IntPtr l, int index)
        where T : unmanaged
    {
        var p = TryGet<T>(l, index);
        return ref p != null ? ref *p : ref *(T*)ThrowSelf(l, typeof(T).Name);
    }

    /// <summary>The boxed struct at a slot (for <c>object</c> parameters and the fallback reader).</summary>
    internal static object? ToBoxed(IntPtr l, int index)
    {
        var header = (UserdataHeader*)LuaApi.lua_touserdata(l, index);
        return header != null && header->Magic == UserdataHeader.ValueMagic ? ValueBoxes.Unbox(header->Id, header + 1) : null;
    }

    private static void* ThrowSelf(IntPtr l, string name) => throw LuaArgumentException.Self(l, name);
}
