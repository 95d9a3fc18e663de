using System.Runtime.InteropServices;
using global::Lua.Interop;
using LuaState = KeraLua.Lua;

namespace Bench.Lua;

/// <summary>The floors: two integers added by hand-written C functions, through KeraLua's API and through the raw API.</summary>
internal static class HandWrittenFunctions
{
    /// <summary>Kept in a static field: the native side holds only a pointer to it.</summary>
    public static readonly KeraLua.LuaFunction KeraLuaAdd = AddWithKeraLua;

    private static int AddWithKeraLua(IntPtr state)
    {
        var lua = LuaState.FromIntPtr(state);
        lua.PushInteger(lua.ToInteger(1) + lua.ToInteger(2));
        return 1;
    }

    [UnmanagedCallersOnly]
    public static unsafe int RawAdd(IntPtr l)
    {
        LuaApi.lua_pushinteger(l, LuaApi.lua_tointegerx(l, 1, null) + LuaApi.lua_tointegerx(l, 2, null));
        return 1;
    }
}
