using System.Reflection;
using Lua.Interop;

namespace Lua.Binding;

/// <summary>
/// Turns a host exception caught in a bound call into a Lua error without unwinding through
/// .NET frames: the function leaves a to-be-closed value on its stack and returns; Lua closes it
/// after the return and its close handler raises the error, from Lua's own frames only.
/// </summary>
public static unsafe class LuaErrors
{
    /// <summary>Installs the error raiser's metatable; run once per state.</summary>
    internal static void Install(IntPtr l, Func<string, int> run)
    {
        // Level 3: 1 is the close handler, 2 the bound C function, 3 the script that called it.
        run("""
            local mt = { __close = function(e) error(e[1], 3) end }
            return mt
            """);
        LuaApi.lua_rawsetp(l, LuaApi.RegistryIndex, RegistryKeys.ErrorRaiser);
    }

    /// <summary>Call as <c>return LuaErrors.Raise(L, e, "Class.Member")</c> from a catch block.</summary>
    public static int Raise(IntPtr l, Exception exception, string member)
    {
        if (exception is TargetInvocationException { InnerException: { } inner })
        {
            exception = inner;
        }

        var message = exception is LuaScriptException script
            ? script.LuaMessage
            : $"{member}: {exception.Message}";
        return Raise(l, message);
    }

    public static int Raise(IntPtr l, string message)
    {
        LuaApi.lua_createtable(l, 1, 0);
        LuaApi.PushString(l, message);
        LuaApi.lua_rawseti(l, -2, 1);
        LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, RegistryKeys.ErrorRaiser);
        LuaApi.lua_setmetatable(l, -2);
        LuaApi.lua_toclose(l, -1);
        return 0;
    }
}
