using System.Diagnostics;
using Engine.Diagnostics;
using Lua.Binding;
using Lua.Interop;

namespace Lua;

/// <summary>
/// A call into Lua run a slice of time at a go, for work too long for one frame (a game's start): the call runs in a
/// coroutine whose count hook yields once the slice is spent. Lua yields only where it can, not inside a host call
/// or a C function that called back into Lua, so a slice runs over by at most one such call. Made by
/// <see cref="LuaServer.BeginCall"/> and <see cref="LuaServer.BeginCallMember"/>; main thread only.
/// </summary>
public sealed unsafe class SlicedCall : IDisposable
{
    private readonly LuaContext _context;
    private IntPtr _thread;
    private int _threadReference;
    private int _arguments;

    /// <param name="push">Pushes the function and its arguments onto the new coroutine; returns the number of arguments.</param>
    internal SlicedCall(IntPtr mainState, Func<IntPtr, int> push)
    {
        _context = LuaContext.Of(mainState);
        _thread = LuaApi.lua_newthread(mainState);
        _threadReference = LuaApi.luaL_ref(mainState, LuaApi.RegistryIndex);
        LuaHooks.Install(_thread, sliced: true);
        _arguments = push(_thread);
    }

    public bool IsDone => _thread == IntPtr.Zero;

    /// <summary>The call's first result, once it is done.</summary>
    public object? Result { get; private set; }

    /// <summary>
    /// Runs the call for about <paramref name="slice"/>; true once it has returned. A Lua error ends it and is thrown
    /// as <see cref="LuaScriptException"/> with the coroutine's traceback.
    /// </summary>
    public bool Continue(TimeSpan slice)
    {
        if (IsDone)
        {
            return true;
        }

        ObjectDisposedException.ThrowIf(_context.IsClosed, this);
        var main = _context.MainState;
        var sliceEnd = Stopwatch.GetTimestamp() + (long)(slice.TotalSeconds * Stopwatch.Frequency);
        var timed = ScriptTime.IsMeasuring;
        var started = timed ? ScriptTime.Begin() : 0;
        int results;
        int status;
        var outer = LuaHooks.BeginSlice(_thread, sliceEnd);
        LuaHooks.Install(_thread, sliced: true);
        try
        {
            status = LuaApi.lua_resume(_thread, main, _arguments, &results);
        }
        finally
        {
            LuaHooks.EndSlice(outer);
            if (timed)
            {
                ScriptTime.End(started, ScriptTime.IsAttributing && started != 0 ? "(script start)" : null);
            }
        }

        _arguments = 0;
        if (status == LuaApi.StatusYield)
        {
            // A script's own yield at the call's level is a pause too; what it yields goes.
            LuaApi.Pop(_thread, results);
            return false;
        }

        if (status == LuaApi.StatusOk)
        {
            Result = results > 0 ? LuaArgs.ToAny(_thread, -results) : null;
            Finish();
            return true;
        }

        var message = LuaApi.ToStringOrNull(_thread, -1) ?? "(error object is not a string)";
        LuaApi.luaL_traceback(main, _thread, null, 0);
        var traceback = LuaApi.ToStringOrNull(main, -1) ?? string.Empty;
        LuaApi.Pop(main, 1);
        Finish();
        throw new LuaScriptException(message, traceback);
    }

    /// <summary>Abandons a call that is not done; its pending to-be-closed values are closed.</summary>
    public void Dispose()
    {
        if (!IsDone && !_context.IsClosed)
        {
            Finish();
        }

        _thread = IntPtr.Zero;
    }

    private void Finish()
    {
        var main = _context.MainState;
        LuaApi.lua_closethread(_thread, main);
        LuaApi.luaL_unref(main, LuaApi.RegistryIndex, _threadReference);
        _thread = IntPtr.Zero;
        _threadReference = 0;
    }
}
