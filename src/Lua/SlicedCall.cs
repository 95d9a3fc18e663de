using System.Diagnostics;
using System.Runtime.InteropServices;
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
    // Instructions between two looks at the clock: a microsecond or so of Lua, so that the check comes soon after a
    // host call that took the slice, even where the scripts call the host line after line.
    private const int InstructionsPerCheck = 100;

    [ThreadStatic]
    private static IntPtr _slicedThread;

    [ThreadStatic]
    private static long _sliceEnd;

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
        LuaApi.lua_sethook(_thread, &YieldWhenSpent, LuaApi.HookCountMask, InstructionsPerCheck);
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
        var (outerThread, outerEnd) = (_slicedThread, _sliceEnd);
        _slicedThread = _thread;
        _sliceEnd = Stopwatch.GetTimestamp() + (long)(slice.TotalSeconds * Stopwatch.Frequency);
        int results;
        int status;
        try
        {
            status = LuaApi.lua_resume(_thread, main, _arguments, &results);
        }
        finally
        {
            (_slicedThread, _sliceEnd) = (outerThread, outerEnd);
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

    /// <summary>
    /// Coroutines a script makes inherit the hook of the one that made them: they lose it here, so only the sliced
    /// coroutine ever yields at a hook.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void YieldWhenSpent(IntPtr l, IntPtr debug)
    {
        if (l != _slicedThread)
        {
            LuaApi.lua_sethook(l, null, 0, 0);
        }
        else if (Stopwatch.GetTimestamp() >= _sliceEnd && LuaApi.lua_isyieldable(l) != 0)
        {
            LuaApi.lua_yieldk(l, 0, IntPtr.Zero, IntPtr.Zero);
        }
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
