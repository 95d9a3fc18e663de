using System.Runtime.InteropServices;
using Engine.Scene;
using Lua.Interop;

namespace Lua.Binding;

/// <summary>
/// The globals <c>IsAlive(x)</c> and <c>IsNull(x)</c>: a destroyed scene object or component
/// stays a userdata in the variables that hold it, so scripts ask these instead of comparing with nil.
/// </summary>
internal static unsafe class AliveChecks
{
    public static void Install(IntPtr l)
    {
        LuaApi.lua_pushcclosure(l, &IsAlive, 0);
        LuaApi.lua_setglobal(l, "IsAlive");
        LuaApi.lua_pushcclosure(l, &IsNull, 0);
        LuaApi.lua_setglobal(l, "IsNull");
    }

    private static bool IsGone(IntPtr l)
    {
        if (LuaApi.lua_type(l, 1) <= LuaApi.TypeNil)
        {
            return true;
        }

        return LuaObjects.ToObject(l, 1) is EngineObject obj && !EngineObject.IsAlive(obj);
    }

    [UnmanagedCallersOnly]
    private static int IsAlive(IntPtr l)
    {
        LuaApi.lua_pushboolean(l, IsGone(l) ? 0 : 1);
        return 1;
    }

    [UnmanagedCallersOnly]
    private static int IsNull(IntPtr l)
    {
        LuaApi.lua_pushboolean(l, IsGone(l) ? 1 : 0);
        return 1;
    }
}
