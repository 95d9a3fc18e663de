using Lua.Binding;
using Lua.Interop;

namespace Lua;

/// <summary>A Lua function held by the host, called in protected mode.</summary>
public sealed class LuaFunction : LuaReference
{
    public LuaFunction(IntPtr l, int index)
        : base(l, index)
    {
    }

    /// <summary>Calls the function and returns its first result; a Lua error becomes a <see cref="LuaScriptException"/>.</summary>
    public object? Call(params object?[] args)
    {
        var l = State;
        var top = LuaApi.lua_gettop(l);
        try
        {
            LuaCalls.PushHandler(l);
            Push(l);
            foreach (var arg in args)
            {
                LuaArgs.PushAny(l, arg);
            }

            return LuaCalls.CallPushed(l, top, args.Length);
        }
        finally
        {
            LuaApi.lua_settop(l, top);
        }
    }
}
