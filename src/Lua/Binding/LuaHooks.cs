using System.Diagnostics;
using System.Runtime.InteropServices;
using Lua.Interop;

namespace Lua.Binding;

/// <summary>
/// The one hook function of every Lua thread, since a thread has room for one: count events end a sliced call's
/// slice (<see cref="SlicedCall"/>), and while a debugger listens, count and line events go to it as well. A thread
/// that was not given the hook by either inherits it from the thread that made it (coroutines do) and is brought to
/// what it needs at its first event.
/// </summary>
internal static unsafe class LuaHooks
{
    /// <summary>Instructions between two looks at the clock in a sliced call: a microsecond or so of Lua.</summary>
    public const int SliceCheckInstructions = 100;

    /// <summary>Instructions between two looks at the debugger's requests on any other thread.</summary>
    public const int DebugCheckInstructions = 1000;

    [ThreadStatic]
    private static IntPtr _slicedThread;

    [ThreadStatic]
    private static long _sliceEnd;

    private static volatile bool _maskChanged;

    /// <summary>The debugger listening, if any; it is told of every hooked thread's events.</summary>
    public static IHookListener? Listener { get; set; }

    /// <summary>
    /// Set when the listener wants other events: the main thread takes them up at its next call in from the host
    /// (<see cref="RefreshIfChanged"/>), any other thread at its next count event.
    /// </summary>
    public static bool MaskChanged
    {
        get => _maskChanged;
        set => _maskChanged = value;
    }

    /// <summary>Brings the main thread's hook up to date when the listener asked for other events; one test when it did not.</summary>
    public static void RefreshIfChanged(IntPtr mainThread)
    {
        if (_maskChanged)
        {
            _maskChanged = false;
            Install(mainThread, sliced: mainThread == _slicedThread);
        }
    }

    public static IntPtr SlicedThread => _slicedThread;

    /// <summary>Makes <paramref name="thread"/> the sliced thread until <paramref name="sliceEnd"/> (a stopwatch time); give what it returns to <see cref="EndSlice"/>.</summary>
    public static (IntPtr Thread, long End) BeginSlice(IntPtr thread, long sliceEnd)
    {
        var outer = (_slicedThread, _sliceEnd);
        _slicedThread = thread;
        _sliceEnd = sliceEnd;
        return outer;
    }

    /// <summary>Restores the slice that was running when <see cref="BeginSlice"/> began this one (sliced calls nest).</summary>
    public static void EndSlice((IntPtr Thread, long End) outer) => (_slicedThread, _sliceEnd) = outer;

    /// <summary>Gives a thread the hook for what it needs: slicing if it is a sliced call's, the debugger's events if one listens.</summary>
    public static void Install(IntPtr l, bool sliced)
    {
        var mask = Listener?.Mask ?? 0;
        if (sliced)
        {
            mask |= LuaDebugApi.MaskCount;
        }

        var count = sliced ? SliceCheckInstructions : DebugCheckInstructions;
        LuaApi.lua_sethook(l, mask == 0 ? null : &Hook, mask, count);
    }

    [UnmanagedCallersOnly]
    private static void Hook(IntPtr l, IntPtr record)
    {
        var ar = (LuaDebug*)record;
        var listener = Listener;
        if (ar->Event == LuaDebugApi.HookCount)
        {
            if (l == _slicedThread)
            {
                if (LuaDebugApi.lua_gethookmask(l) != ((listener?.Mask ?? 0) | LuaDebugApi.MaskCount))
                {
                    Install(l, sliced: true);
                }

                listener?.OnCount(l);
                if (Stopwatch.GetTimestamp() >= _sliceEnd && LuaApi.lua_isyieldable(l) != 0)
                {
                    LuaApi.lua_yieldk(l, 0, IntPtr.Zero, IntPtr.Zero);
                }

                return;
            }

            // Coroutines inherit the hook of the thread that made them: a sliced call's count hook, or the debugger's
            // events as they were. Each is brought to what it needs now; only the sliced thread itself yields at one.
            var wanted = listener?.Mask ?? 0;
            if (LuaDebugApi.lua_gethookmask(l) != wanted || LuaDebugApi.lua_gethookcount(l) != DebugCheckInstructions)
            {
                Install(l, sliced: false);
            }

            listener?.OnCount(l);
            return;
        }

        listener?.OnEvent(l, ar);
    }
}
