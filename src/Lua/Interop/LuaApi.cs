/*
 * Binds the native lua54 library and adds managed helpers for text, type names and protected
 * calls. Calls pass their data over the virtual stack of the state given first: positive indices
 * count from the bottom, negative ones from the top, and pseudo-indices reach the registry and
 * upvalues. Text enters through PushString and PushBytes, and leaves through ToStringOrNull as a
 * copy or ToSpan as a view of Lua's memory. Nothing is kept here between calls, so callers must
 * keep the stack balanced and have room for what they push.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Lua.Interop;

/// <summary>
/// The raw Lua 5.4 C API, for the binding layer and the code the binding generator writes.
/// Functions that neither allocate nor run metamethods skip the GC transition: they are the
/// hot path of every bound call.
/// </summary>
public static unsafe class LuaApi
{
    private const string Library = "lua54";

    /// <summary>
    /// A pseudo-index below all real stack indices: minus Lua's stack limit, minus 1000, which is
    /// -1001000. It must match the value lua54 was built with.
    /// </summary>
    public const int RegistryIndex = -1000000 - 1000;
    /// <summary>
    /// This and GlobalsIndex are integer keys inside the registry table, not stack indices.
    /// </summary>
    public const int MainThreadIndex = 1;
    public const int GlobalsIndex = 2;
    /// <summary>
    /// Passed as nresults, it keeps all results, so the caller must work out their count from the
    /// stack's height.
    /// </summary>
    public const int MultipleResults = -1;

    /// <summary>
    /// The answer of lua_type for an acceptable index beyond the top; a slot that holds nil gives
    /// TypeNil instead.
    /// </summary>
    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserdata = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserdata = 7;
    public const int TypeThread = 8;

    public const int StatusOk = 0;
    public const int StatusYield = 1;

    /// <summary>LUA_MASKCOUNT: the hook runs every given number of instructions.</summary>
    public const int HookCountMask = 1 << 3;

    /// <summary>
    /// Upvalues count from 1 and sit just below the registry, so UpvalueIndex(1) is -1001001. The
    /// index refers to the C function now running.
    /// </summary>
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr l);

    /// <summary>
    /// Lowering the top past a slot marked with lua_toclose runs its __close metamethod, so this
    /// call needs the full GC transition.
    /// </summary>
    [DllImport(Library)]
    public static extern void lua_settop(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr l, int index);

    /// <summary>
    /// With n = 1 the top value moves down to index and the others shift up; with n = -1 the value
    /// at index moves to the top.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_rotate(IntPtr l, int index, int n);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_absindex(IntPtr l, int index);

    /// <summary>
    /// Pushing does not grow the stack, so ask here before pushing many values; 0 means that it
    /// could not grow.
    /// </summary>
    [DllImport(Library)]
    public static extern int lua_checkstack(IntPtr l, int n);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_type(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_isinteger(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern double lua_tonumberx(IntPtr l, int index, int* isNumber);

    [DllImport(Library), SuppressGCTransition]
    public static extern long lua_tointegerx(IntPtr l, int index, int* isNumber);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr l, int index);

    /// <summary>
    /// Converts a number to a string in its own slot, which can allocate and would upset lua_next
    /// if that slot holds its key.
    /// </summary>
    [DllImport(Library)]
    public static extern byte* lua_tolstring(IntPtr l, int index, nuint* length);

    [DllImport(Library), SuppressGCTransition]
    public static extern void* lua_touserdata(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern IntPtr lua_tothread(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern void* lua_topointer(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern long lua_rawlen(IntPtr l, int index);


    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr l);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr l, double n);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr l, long n);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr l, int b);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(IntPtr l, void* p);

    [DllImport(Library)]
    public static extern byte* lua_pushlstring(IntPtr l, byte* s, nuint length);

    /// <summary>
    /// Pops the given number of upvalues into the new closure. Lua keeps only the raw function
    /// pointer, so it must stay valid while scripts can call it.
    /// </summary>
    [DllImport(Library)]
    public static extern void lua_pushcclosure(IntPtr l, delegate* unmanaged<IntPtr, int> function, int upvalues);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr l, int index, long n);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawget(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawgetp(IntPtr l, int index, void* p);

    [DllImport(Library)]
    public static extern void lua_rawseti(IntPtr l, int index, long n);

    [DllImport(Library)]
    public static extern void lua_rawset(IntPtr l, int index);

    [DllImport(Library)]
    public static extern void lua_rawsetp(IntPtr l, int index, void* p);


    [DllImport(Library)]
    public static extern void lua_setfield(IntPtr l, int index, [MarshalAs(UnmanagedType.LPUTF8Str)] string key);


    [DllImport(Library)]
    public static extern void lua_setglobal(IntPtr l, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(Library)]
    public static extern void lua_createtable(IntPtr l, int arrayCount, int hashCount);

    /// <summary>
    /// Lua owns the block and frees it on collection, so the pointer is good only while the
    /// userdata stays reachable.
    /// </summary>
    [DllImport(Library)]
    public static extern void* lua_newuserdatauv(IntPtr l, nuint size, int userValues);


    [DllImport(Library)]
    public static extern int lua_setmetatable(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_getmetatable(IntPtr l, int index);

    /// <summary>
    /// Pops a key and pushes the next key and its value, or returns 0 and pushes nothing at the
    /// end. Start with nil, and pop only the value between rounds.
    /// </summary>
    [DllImport(Library)]
    public static extern int lua_next(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawequal(IntPtr l, int index1, int index2);

    [DllImport(Library)]
    public static extern void lua_toclose(IntPtr l, int index);

    [DllImport(Library)]
    public static extern int lua_pcallk(IntPtr l, int nargs, int nresults, int messageHandler, IntPtr context, IntPtr continuation);

    [DllImport(Library)]
    public static extern IntPtr lua_newthread(IntPtr l);

    /// <summary>
    /// With StatusOk or StatusYield, nresults tells how many values lie on top of l; another status
    /// leaves the error object there.
    /// </summary>
    [DllImport(Library)]
    public static extern int lua_resume(IntPtr l, IntPtr from, int nargs, int* nresults);

    [DllImport(Library)]
    public static extern int lua_closethread(IntPtr l, IntPtr from);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_isyieldable(IntPtr l);

    /// <summary>From a count or line hook only (then it returns, and Lua yields once the hook is over).</summary>
    [DllImport(Library)]
    public static extern int lua_yieldk(IntPtr l, int nresults, IntPtr context, IntPtr continuation);

    [DllImport(Library)]
    public static extern void lua_sethook(IntPtr l, delegate* unmanaged<IntPtr, IntPtr, void> hook, int mask, int count);

    [DllImport(Library)]
    public static extern void luaL_traceback(IntPtr l, IntPtr thread, byte* message, int level);

    /// <summary>
    /// Pops the top value and stores it in the table under an integer key, which keeps it from
    /// collection until luaL_unref releases that key.
    /// </summary>
    [DllImport(Library)]
    public static extern int luaL_ref(IntPtr l, int table);

    [DllImport(Library)]
    public static extern void luaL_unref(IntPtr l, int table, int reference);

    [DllImport(Library)]
    public static extern int luaL_loadbufferx(IntPtr l, byte* buffer, nuint size, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, byte* mode);

    /// <summary>
    /// A negative top counts from the end: n = 1 gives -2 and drops one value, n = 0 gives -1 and
    /// drops nothing.
    /// </summary>
    public static void Pop(IntPtr l, int n) => lua_settop(l, -n - 1);

    /// <summary>
    /// Consumes the function and its arguments, then leaves the results, or one error object when
    /// the status is not StatusOk. A handler of 0 means none. With no continuation, the called code
    /// cannot yield across this call.
    /// </summary>
    public static int PCall(IntPtr l, int nargs, int nresults, int handler) =>
        lua_pcallk(l, nargs, nresults, handler, IntPtr.Zero, IntPtr.Zero);

    /// <summary>Reads a string without conversion of numbers; null for anything but a string.</summary>
    public static string? ToStringOrNull(IntPtr l, int index)
    {
        // Tested first because lua_tolstring would accept a number and rewrite it in place.
        if (lua_type(l, index) != TypeString)
        {
            return null;
        }

        nuint length;
        var p = lua_tolstring(l, index, &length);
        // The copy outlives the Lua value. Invalid UTF-8 becomes replacement characters, and a
        // length above int.MaxValue throws.
        return Encoding.UTF8.GetString(p, checked((int)length));
    }

    /// <summary>Pushes UTF-8 text; short strings are encoded on the stack so nothing is allocated.</summary>
    public static void PushString(IntPtr l, string? value)
    {
        if (value is null)
        {
            lua_pushnil(l);
            return;
        }

        // The bound is three bytes for each char plus three: 169 chars give 510 and use the stack
        // buffer, 170 give 513 and take the array below.
        var max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= 512)
        {
            Span<byte> buffer = stackalloc byte[max];
            var n = Encoding.UTF8.GetBytes(value, buffer);
            fixed (byte* p = buffer)
            {
                // Lua copies the bytes, so the buffer may vanish on return.
                lua_pushlstring(l, p, (nuint)n);
            }

            return;
        }

        PushBytes(l, Encoding.UTF8.GetBytes(value));
    }

    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            // Pinning an empty span yields null, so a valid address is passed along with the
            // length 0.
            byte empty = 0;
            lua_pushlstring(l, p == null ? &empty : p, (nuint)bytes.Length);
        }
    }

    /// <summary>
    /// The span views Lua's own memory without a copy, so use it only while the string stays on the
    /// stack or is otherwise reachable. A number is converted in place; other non-strings give an
    /// empty span.
    /// </summary>
    public static ReadOnlySpan<byte> ToSpan(IntPtr l, int index)
    {
        nuint length;
        var p = lua_tolstring(l, index, &length);
        return new ReadOnlySpan<byte>(p, checked((int)length));
    }

    public static string TypeName(IntPtr l, int index) => lua_type(l, index) switch
    {
        TypeNone => "no value",
        TypeNil => "nil",
        TypeBoolean => "boolean",
        TypeLightUserdata or TypeUserdata => "userdata",
        TypeNumber => "number",
        TypeString => "string",
        TypeTable => "table",
        TypeFunction => "function",
        TypeThread => "thread",
        _ => "?",
    };

    /// <summary>The main thread of the state that <paramref name="l"/> (maybe a coroutine) belongs to.</summary>
    public static IntPtr MainThread(IntPtr l)
    {
        // Needs one free slot, which the Pop below gives back; the registry still holds the
        // thread, so the pointer remains valid.
        lua_rawgeti(l, RegistryIndex, MainThreadIndex);
        var main = lua_tothread(l, -1);
        Pop(l, 1);
        return main;
    }
}
