using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Lua.Interop;

namespace Lua.Binding;

/// <summary>
/// Protected calls from the host into Lua, with the message handler that keeps the traceback.
/// The caller records the stack height first and restores it afterwards.
/// </summary>
public static unsafe class LuaCalls
{
    internal static void Install(IntPtr l, Func<string, int> run)
    {
        run("""
            local traceback, tostring = debug.traceback, tostring
            return function(message) return traceback(tostring(message), 2) end
            """);
        LuaApi.lua_rawsetp(l, LuaApi.RegistryIndex, RegistryKeys.MessageHandler);
    }

    public static void PushHandler(IntPtr l) => LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, RegistryKeys.MessageHandler);

    /// <summary>
    /// Runs the function pushed at <c>top + 2</c> (above the handler at <c>top + 1</c>) with its
    /// arguments, leaving one result on the stack; throws <see cref="LuaScriptException"/> on error.
    /// </summary>
    // Kept a frame of its own: the debugger finds where the host called into Lua by it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Invoke(IntPtr l, int top, int nargs, int nresults)
    {
        LuaHooks.RefreshIfChanged(l);
        if (ScriptTime.IsMeasuring)
        {
            InvokeTimed(l, top, nargs, nresults);
            return;
        }

        if (LuaApi.PCall(l, nargs, nresults, top + 1) != 0)
        {
            ThrowError(l, top);
        }
    }

    /// <summary><see cref="Invoke"/> while the profiler records: the time goes to the scripts' share, with the call's name when it attributes.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void InvokeTimed(IntPtr l, int top, int nargs, int nresults)
    {
        var label = ScriptTime.IsAttributing && ScriptTime.IsOutermost ? ScriptLabels.Of(l, top + 2) : null;
        var started = ScriptTime.Begin();
        try
        {
            if (LuaApi.PCall(l, nargs, nresults, top + 1) != 0)
            {
                ThrowError(l, top);
            }
        }
        finally
        {
            ScriptTime.End(started, label);
        }
    }

    private static void ThrowError(IntPtr l, int top)
    {
        var text = LuaApi.ToStringOrNull(l, -1) ?? "(error object is not a string)";
        LuaApi.lua_settop(l, top);
        throw LuaScriptException.FromHandlerOutput(text);
    }

    /// <summary><see cref="Invoke"/> for one result read back as a .NET value.</summary>
    public static object? CallPushed(IntPtr l, int top, int nargs)
    {
        Invoke(l, top, nargs, 1);
        return LuaArgs.ToAny(l, -1);
    }
}
