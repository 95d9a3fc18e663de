/*
 * Binds the calls that inspect frames, variables and hooks, and wraps two of them for managed
 * callers. TryGetFrame first finds a frame by level, then has lua_getinfo fill the same record.
 * MemoryInUse joins two collector counters into one byte count.
 */
using System.Runtime.InteropServices;

namespace Lua.Interop;

/// <summary>The C API's debug interface and the few calls the debugger and the profiler add to <see cref="LuaApi"/>.</summary>
public static unsafe class LuaDebugApi
{
    private const string Library = "lua54";

    public const int HookCall = 0;
    public const int HookReturn = 1;
    public const int HookLine = 2;
    public const int HookCount = 3;
    public const int HookTailCall = 4;

    /// <summary>
    /// Masks choose the events for lua_sethook, while the Hook codes above arrive in
    /// LuaDebug.Event; HookLine is 2, its mask 4.
    /// </summary>
    public const int MaskCall = 1 << HookCall;
    public const int MaskReturn = 1 << HookReturn;
    public const int MaskLine = 1 << HookLine;
    public const int MaskCount = 1 << HookCount;

    /// <summary>LUA_GCCOUNT and LUA_GCCOUNTB: memory in use, in kilobytes and the bytes beyond them.</summary>
    public const int GcCount = 3;
    /// <summary>
    /// MemoryInUse adds this remainder: 10 kilobytes and 512 bytes make 10752.
    /// </summary>
    public const int GcCountBytes = 4;

    [DllImport(Library)]
    public static extern int lua_getstack(IntPtr l, int level, LuaDebug* ar);

    [DllImport(Library)]
    public static extern int lua_getinfo(IntPtr l, [MarshalAs(UnmanagedType.LPUTF8Str)] string what, LuaDebug* ar);

    /// <summary>
    /// Pushes the variable's value and returns its name; when n matches no variable, it returns
    /// null and pushes nothing.
    /// </summary>
    [DllImport(Library)]
    public static extern byte* lua_getlocal(IntPtr l, LuaDebug* ar, int n);

    [DllImport(Library)]
    public static extern byte* lua_setlocal(IntPtr l, LuaDebug* ar, int n);

    [DllImport(Library)]
    public static extern byte* lua_getupvalue(IntPtr l, int functionIndex, int n);

    [DllImport(Library)]
    public static extern byte* lua_setupvalue(IntPtr l, int functionIndex, int n);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_gethookmask(IntPtr l);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_gethookcount(IntPtr l);

    [DllImport(Library), SuppressGCTransition]
    public static extern IntPtr lua_tocfunction(IntPtr l, int index);

    [DllImport(Library)]
    public static extern int lua_gc(IntPtr l, int what, int argument);

    [DllImport(Library)]
    public static extern int lua_getfield(IntPtr l, int index, [MarshalAs(UnmanagedType.LPUTF8Str)] string key);

    [DllImport(Library)]
    public static extern int lua_rawequal(IntPtr l, int a, int b);

    /// <summary>
    /// Pops n values from one thread and pushes them on another, which must belong to the same
    /// state.
    /// </summary>
    [DllImport(Library)]
    public static extern void lua_xmove(IntPtr from, IntPtr to, int n);

    [DllImport(Library)]
    public static extern int lua_error(IntPtr l);

    /// <summary>Bytes the state's allocator holds.</summary>
    public static long MemoryInUse(IntPtr l) => (lua_gc(l, GcCount, 0) * 1024L) + lua_gc(l, GcCountBytes, 0);

    /// <summary>A frame's description, or false above the stack's top.</summary>
    public static bool TryGetFrame(IntPtr l, int level, string what, out LuaDebug frame)
    {
        // Zeroed first, so fields that the what string does not request stay zero or null.
        LuaDebug ar = default;
        if (lua_getstack(l, level, &ar) == 0)
        {
            frame = default;
            return false;
        }

        // Relies on the CallInfo that lua_getstack has just stored. An "f" or "L" in what also
        // pushes a value, which the caller must pop.
        lua_getinfo(l, what, &ar);
        frame = ar;
        return true;
    }
}
