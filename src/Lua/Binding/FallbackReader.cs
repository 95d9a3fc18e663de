using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;
using Lua.Interop;

namespace Lua.Binding;

/// <summary>
/// Read access by reflection for objects whose class is on no list (result records the host
/// posts to scripts, lists, arrays, dictionaries): public fields and properties by name, elements
/// of lists and arrays by 0-based index, entries of string-keyed dictionaries by key, <c>#</c> as
/// the count. Bound classes reach it only for members the
/// generator could not bind.
/// </summary>
internal static unsafe class FallbackReader
{
    private static readonly ConcurrentDictionary<(Type, string), Func<object, object?>?> Readers = new();

    internal static void Install(IntPtr l)
    {
        LuaApi.lua_createtable(l, 0, 6);
        SetFunction(l, "__index", &Index);
        SetFunction(l, "__newindex", &NewIndex);
        SetFunction(l, "__len", &Length);
        SetFunction(l, "__gc", &LuaObjects.Collect);
        SetFunction(l, "__tostring", &ToText);
        LuaApi.lua_rawsetp(l, LuaApi.RegistryIndex, RegistryKeys.FallbackMetatable);
    }

    internal static object? Target(IntPtr l, int index) => LuaObjects.ToObject(l, index) ?? LuaValues.ToBoxed(l, index);

    [UnmanagedCallersOnly]
    private static int Index(IntPtr l) => Read(l);

    /// <summary>Reads member or element slot 2 of the object in slot 1 and pushes it.</summary>
    internal static int Read(IntPtr l)
    {
        try
        {
            var target = Target(l, 1);
            if (target is IList list && LuaApi.lua_isinteger(l, 2) != 0)
            {
                var i = LuaApi.lua_tointegerx(l, 2, null);
                LuaArgs.PushAny(l, i >= 0 && i < list.Count ? list[(int)i] : null);
                return 1;
            }

            var key = LuaApi.ToStringOrNull(l, 2);
            if (target is IDictionary map && key is not null && map.Contains(key))
            {
                LuaArgs.PushAny(l, map[key]);
                return 1;
            }

            var reader = target is null || key is null ? null : ReaderOf(target.GetType(), key);
            LuaArgs.PushAny(l, reader?.Invoke(target!));
            return 1;
        }
        catch (Exception e)
        {
            return LuaErrors.Raise(l, e, "index");
        }
    }

    [UnmanagedCallersOnly]
    internal static int NewIndex(IntPtr l)
    {
        var name = Target(l, 1)?.GetType().Name ?? "object";
        return LuaErrors.Raise(l, $"cannot set '{LuaApi.ToStringOrNull(l, 2)}' on {name}: its class is not bound");
    }

    [UnmanagedCallersOnly]
    internal static int Length(IntPtr l)
    {
        try
        {
            LuaApi.lua_pushinteger(l, Target(l, 1) is ICollection c ? c.Count : 0);
            return 1;
        }
        catch (Exception e)
        {
            return LuaErrors.Raise(l, e, "length");
        }
    }

    [UnmanagedCallersOnly]
    internal static int ToText(IntPtr l)
    {
        try
        {
            LuaApi.PushString(l, Target(l, 1)?.ToString() ?? "(released)");
            return 1;
        }
        catch (Exception e)
        {
            return LuaErrors.Raise(l, e, "tostring");
        }
    }

    private static void SetFunction(IntPtr l, string name, delegate* unmanaged<IntPtr, int> function)
    {
        LuaApi.lua_pushcclosure(l, function, 0);
        LuaApi.lua_setfield(l, -2, name);
    }

    private static Func<object, object?>? ReaderOf(Type type, string name) => Readers.GetOrAdd((type, name), static key =>
    {
        var (type, name) = key;
        if (type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { CanRead: true } property
            && property.GetIndexParameters().Length == 0)
        {
            return property.GetValue;
        }

        if (type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { } field)
        {
            return field.GetValue;
        }

        return null;
    });
}
