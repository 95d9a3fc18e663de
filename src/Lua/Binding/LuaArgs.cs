/*
 * Moves plain values between Lua stack slots and .NET. The Check methods read one slot as a given
 * type and throw LuaArgumentException on a mismatch, while the Is methods answer with a bool, so a
 * slot can be tested before it is read. CheckList and CheckMap take function pointers for their
 * elements, which lets them serve types converted elsewhere. ToAny and PushAny choose by the Lua
 * type or the runtime type when no static type is known. Whatever a read pushes is popped again
 * before it returns, so the caller's slots keep their places.
 */
using System.Runtime.CompilerServices;
using Lua.Interop;

namespace Lua.Binding;

/// <summary>Reads and pushes the plain kinds of values: numbers, booleans, strings, bytes, tables.</summary>
public static unsafe class LuaArgs
{
    /// <summary>
    /// Lua itself decides what converts: a float with an exact integer value passes, so 3.0 gives
    /// 3, while 3.5 clears ok and throws.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long CheckInteger(IntPtr l, int index)
    {
        int ok;
        var value = LuaApi.lua_tointegerx(l, index, &ok);
        return ok != 0 ? value : Fail<long>(l, index, "integer");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double CheckNumber(IntPtr l, int index)
    {
        int ok;
        var value = LuaApi.lua_tonumberx(l, index, &ok);
        // lua_tonumberx also converts numeric strings, so the type test is what keeps "10" from
        // passing as a number.
        return ok != 0 && LuaApi.lua_type(l, index) == LuaApi.TypeNumber ? value : Fail<double>(l, index, "number");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CheckBoolean(IntPtr l, int index) =>
        LuaApi.lua_type(l, index) == LuaApi.TypeBoolean ? LuaApi.lua_toboolean(l, index) != 0 : Fail<bool>(l, index, "boolean");

    /// <summary>A string argument; nil gives null.</summary>
    public static string? CheckString(IntPtr l, int index) => LuaApi.lua_type(l, index) switch
    {
        LuaApi.TypeString => LuaApi.ToStringOrNull(l, index),
        LuaApi.TypeNil or LuaApi.TypeNone => null,
        _ => throw LuaArgumentException.Expected(l, index, "string"),
    };

    /// <summary>Bytes come as a Lua string (its exact bytes) or a table of numbers; nil gives null.</summary>
    public static byte[]? CheckBytes(IntPtr l, int index)
    {
        switch (LuaApi.lua_type(l, index))
        {
            case LuaApi.TypeString:
                // ToArray copies, so the result does not depend on memory that Lua may collect.
                return LuaApi.ToSpan(l, index).ToArray();
            case LuaApi.TypeNil or LuaApi.TypeNone:
                return null;
            case LuaApi.TypeTable:
                var n = (int)LuaApi.lua_rawlen(l, index);
                var bytes = new byte[n];
                for (var i = 0; i < n; i++)
                {
                    // Lua sequences start at 1, the array at 0. Each element is popped before the
                    // next read, so a negative index still means the same table here.
                    LuaApi.lua_rawgeti(l, index, i + 1);
                    bytes[i] = (byte)CheckInteger(l, -1);
                    LuaApi.Pop(l, 1);
                }

                return bytes;
            default:
                throw LuaArgumentException.Expected(l, index, "string");
        }
    }

    public static void PushBytes(IntPtr l, byte[]? bytes)
    {
        if (bytes is null)
        {
            LuaApi.lua_pushnil(l);
            return;
        }

        LuaApi.PushBytes(l, bytes);
    }

    public static bool IsInteger(IntPtr l, int index)
    {
        int ok;
        LuaApi.lua_tointegerx(l, index, &ok);
        // The type test rules out strings such as "10", which convert to an integer without being
        // one.
        return ok != 0 && LuaApi.lua_type(l, index) == LuaApi.TypeNumber;
    }

    public static bool IsNumber(IntPtr l, int index) => LuaApi.lua_type(l, index) == LuaApi.TypeNumber;

    public static bool IsBoolean(IntPtr l, int index) => LuaApi.lua_type(l, index) == LuaApi.TypeBoolean;

    /// <summary>
    /// Nil passes here, and for functions and tables below, because the matching Check method reads
    /// it as null. A missing argument does not pass, though CheckString accepts it.
    /// </summary>
    public static bool IsString(IntPtr l, int index) => LuaApi.lua_type(l, index) is LuaApi.TypeString or LuaApi.TypeNil;

    public static bool IsFunction(IntPtr l, int index) => LuaApi.lua_type(l, index) is LuaApi.TypeFunction or LuaApi.TypeNil;

    public static bool IsTable(IntPtr l, int index) => LuaApi.lua_type(l, index) is LuaApi.TypeTable or LuaApi.TypeNil;

    /// <summary>A sequence argument: a Lua table (1-based) or a host list of T; nil gives null.</summary>
    public static List<T>? CheckList<T>(IntPtr l, int index, delegate*<IntPtr, int, T> readElement)
    {
        switch (LuaApi.lua_type(l, index))
        {
            case LuaApi.TypeNil or LuaApi.TypeNone:
                return null;
            case LuaApi.TypeTable:
                // Made absolute so that pushing elements cannot shift which slot the table is
                // found in.
                index = LuaApi.lua_absindex(l, index);
                var n = (int)LuaApi.lua_rawlen(l, index);
                var list = new List<T>(n);
                for (var i = 1; i <= n; i++)
                {
                    LuaApi.lua_rawgeti(l, index, i);
                    // readElement must leave the stack as it found it, because the Pop below
                    // removes just the element.
                    list.Add(readElement(l, LuaApi.lua_gettop(l)));
                    LuaApi.Pop(l, 1);
                }

                return list;
            default:
                // Host items are copied into a new list, so adding to the result does not change
                // the host's collection.
                return LuaObjects.ToObject(l, index) is IEnumerable<T> items
                    ? [.. items]
                    : throw LuaArgumentException.Expected(l, index, $"table of {typeof(T).Name}");
        }
    }

    /// <summary>A map argument: the key/value pairs of a Lua table, or a host dictionary; nil gives null.</summary>
    public static Dictionary<TKey, TValue>? CheckMap<TKey, TValue>(IntPtr l, int index, delegate*<IntPtr, int, TKey> readKey, delegate*<IntPtr, int, TValue> readValue)
        where TKey : notnull
    {
        switch (LuaApi.lua_type(l, index))
        {
            case LuaApi.TypeNil or LuaApi.TypeNone:
                return null;
            case LuaApi.TypeTable:
                index = LuaApi.lua_absindex(l, index);
                var map = new Dictionary<TKey, TValue>();
                // lua_next takes the previous key from the top of the stack; nil starts the walk.
                LuaApi.lua_pushnil(l);
                while (LuaApi.lua_next(l, index) != 0)
                {
                    var top = LuaApi.lua_gettop(l);
                    // The key lies just below its value. readKey must not convert the key in
                    // place, as that would break lua_next. Keys that read as the same TKey
                    // overwrite each other: with CheckInteger, 1 and "1" both become 1, and the
                    // later one visited wins.
                    map[readKey(l, top - 1)] = readValue(l, top);
                    // Drops the value alone; the key stays for the next lua_next.
                    LuaApi.Pop(l, 1);
                }

                return map;
            default:
                return LuaObjects.ToObject(l, index) is IEnumerable<KeyValuePair<TKey, TValue>> pairs
                    ? new Dictionary<TKey, TValue>(pairs)
                    : throw LuaArgumentException.Expected(l, index, $"table of {typeof(TKey).Name} to {typeof(TValue).Name}");
        }
    }

    /// <summary>
    /// Looks at the container and not at its elements, so CheckList can still throw for a slot that
    /// passes here.
    /// </summary>
    public static bool IsList(IntPtr l, int index) =>
        LuaApi.lua_type(l, index) is LuaApi.TypeTable or LuaApi.TypeNil || LuaObjects.ToObject(l, index) is System.Collections.IEnumerable;

    /// <summary>A class table (<c>Camera</c>) or a host <see cref="Type"/> object as a type argument.</summary>
    public static Type? CheckType(IntPtr l, int index)
    {
        if (LuaApi.lua_type(l, index) is LuaApi.TypeNil or LuaApi.TypeNone)
        {
            return null;
        }

        if (LuaObjects.ToObject(l, index) is Type type)
        {
            return type;
        }

        // ClassBuilder.PublishType fills this table, with class tables as keys and their types as
        // values. The push moves the top, so index has to be a positive slot.
        LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, RegistryKeys.ClassTypes);
        LuaApi.lua_pushvalue(l, index);
        LuaApi.lua_rawget(l, -2);
        var found = LuaObjects.ToObject(l, -1) as Type;
        // Removes the looked-up value and the ClassTypes table before a possible throw, so the
        // stack is level on failure too.
        LuaApi.Pop(l, 2);
        return found ?? throw LuaArgumentException.Expected(l, index, "class");
    }

    public static LuaTable? CheckTable(IntPtr l, int index) => LuaApi.lua_type(l, index) switch
    {
        LuaApi.TypeTable => new LuaTable(l, index),
        LuaApi.TypeNil or LuaApi.TypeNone => null,
        _ => throw LuaArgumentException.Expected(l, index, "table"),
    };

    public static LuaFunction? CheckFunction(IntPtr l, int index) => LuaApi.lua_type(l, index) switch
    {
        LuaApi.TypeFunction => new LuaFunction(l, index),
        LuaApi.TypeNil or LuaApi.TypeNone => null,
        _ => throw LuaArgumentException.Expected(l, index, "function"),
    };

    /// <summary>Any Lua value as .NET: integers as long, other numbers as double, tables and functions as references.</summary>
    public static object? ToAny(IntPtr l, int index)
    {
        switch (LuaApi.lua_type(l, index))
        {
            case LuaApi.TypeBoolean:
                return LuaApi.lua_toboolean(l, index) != 0;
            case LuaApi.TypeNumber:
                // The cast to object keeps the two branches apart. Without it both would become
                // double, and integers above 2^53 could lose digits. The number's subtype decides:
                // 3 gives a long, 3.0 a double.
                return LuaApi.lua_isinteger(l, index) != 0 ? (object)LuaApi.lua_tointegerx(l, index, null) : LuaApi.lua_tonumberx(l, index, null);
            case LuaApi.TypeString:
                return LuaApi.ToStringOrNull(l, index);
            case LuaApi.TypeTable:
                return new LuaTable(l, index);
            case LuaApi.TypeFunction:
                return new LuaFunction(l, index);
            case LuaApi.TypeUserdata:
                // A userdata holds either a host object or a struct stored inside it, so the
                // second look-up covers the structs.
                return LuaObjects.ToObject(l, index) ?? LuaValues.ToBoxed(l, index);
            default:
                // Nil, an empty slot, threads and light userdata end here.
                return null;
        }
    }

    /// <summary>Pushes any .NET value by its runtime type.</summary>
    public static void PushAny(IntPtr l, object? value)
    {
        switch (value)
        {
            case null:
                LuaApi.lua_pushnil(l);
                break;
            case bool b:
                LuaApi.lua_pushboolean(l, b ? 1 : 0);
                break;
            case string s:
                LuaApi.PushString(l, s);
                break;
            // Becomes a Lua string; arrays of other element types fall to the default case and are
            // pushed as host objects.
            case byte[] bytes:
                LuaApi.PushBytes(l, bytes);
                break;
            case double or float or decimal:
                LuaApi.lua_pushnumber(l, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            // A boxed enum does not match the integer patterns below, so it needs its own case.
            case Enum e:
                LuaApi.lua_pushinteger(l, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case sbyte or byte or short or ushort or int or uint or long or char:
                LuaApi.lua_pushinteger(l, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case ulong u:
                // Keeps the 64 bits instead of throwing on large values: ulong.MaxValue arrives in
                // Lua as -1.
                LuaApi.lua_pushinteger(l, unchecked((long)u));
                break;
            case LuaReference reference:
                reference.Push(l);
                break;
            default:
                // Structs go to ValueBoxes first; one it does not take is pushed boxed, as a host
                // object like any class instance.
                if (!value.GetType().IsValueType || !ValueBoxes.TryPush(l, value))
                {
                    LuaObjects.Push(l, value);
                }

                break;
        }
    }

    /// <summary>Kept out of line so the checks above stay small enough to inline.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static T Fail<T>(IntPtr l, int index, string expected) => throw LuaArgumentException.Expected(l, index, expected);
}
