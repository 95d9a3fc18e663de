using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Scene;
using Lua.Interop;

namespace Lua.Binding;

/// <summary>Host objects as userdata: pushing keeps identity, checking reads them back typed.</summary>
public static unsafe class LuaObjects
{
    /// <summary>
    /// Pushes a host object. The same object gives the same userdata while Lua holds it; a
    /// destroyed scene object or component is pushed as nil.
    /// </summary>
    public static void Push(IntPtr l, object? obj)
    {
        if (obj is null || (obj is EngineObject engineObject && !EngineObject.IsAlive(engineObject)))
        {
            LuaApi.lua_pushnil(l);
            return;
        }

        LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, RegistryKeys.ObjectCache);
        if (ObjectHandles.TryGetId(obj, out var known))
        {
            if (LuaApi.lua_rawgeti(l, -1, known) == LuaApi.TypeUserdata)
            {
                LuaApi.lua_rotate(l, -2, 1);
                LuaApi.Pop(l, 1);
                return;
            }

            // Collected here (or held only by another state): this state makes its own userdata.
            LuaApi.Pop(l, 1);
        }

        var id = ObjectHandles.Hold(obj);
        var header = (UserdataHeader*)LuaApi.lua_newuserdatauv(l, (nuint)sizeof(UserdataHeader), 0);
        header->Magic = UserdataHeader.ObjectMagic;
        header->Id = id;
        PushMetatable(l, obj.GetType());
        LuaApi.lua_setmetatable(l, -2);
        LuaApi.lua_pushvalue(l, -1);
        LuaApi.lua_rawseti(l, -3, id);
        LuaApi.lua_rotate(l, -2, 1);
        LuaApi.Pop(l, 1);
    }

    /// <summary>The host object at a stack slot, or null for nil or anything that is not one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? ToObject(IntPtr l, int index)
    {
        var header = (UserdataHeader*)LuaApi.lua_touserdata(l, index);
        return header != null && header->Magic == UserdataHeader.ObjectMagic ? ObjectHandles.Get(header->Id) : null;
    }

    public static bool Is<T>(IntPtr l, int index) where T : class =>
        LuaApi.lua_type(l, index) == LuaApi.TypeNil || ToObject(l, index) is T;

    /// <summary>Reads an argument of a reference type: nil gives null, anything else must be a T.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? Check<T>(IntPtr l, int index) where T : class
    {
        if (ToObject(l, index) is T value)
        {
            return value;
        }

        return LuaApi.lua_type(l, index) <= LuaApi.TypeNil ? null : throw LuaArgumentException.Expected(l, index, typeof(T).Name);
    }

    /// <summary>Reads the object a method is called on; nil or another type is an error.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T CheckSelf<T>(IntPtr l) where T : class =>
        ToObject(l, 1) as T ?? throw LuaArgumentException.Self(l, typeof(T).Name);

    /// <summary>Reads a struct that holds references; such structs cross boxed, so a copy is read out of the box.</summary>
    public static T CheckValue<T>(IntPtr l, int index) where T : struct =>
        ToObject(l, index) is T value ? value : throw LuaArgumentException.Expected(l, index, typeof(T).Name);

    public static bool IsValue<T>(IntPtr l, int index) where T : struct => ToObject(l, index) is T;

    /// <summary>The boxed struct a method is called on, in place, so its methods and setters change the box.</summary>
    public static ref T CheckSelfValue<T>(IntPtr l) where T : struct
    {
        var boxed = ToObject(l, 1);
        if (boxed is not T)
        {
            throw LuaArgumentException.Self(l, typeof(T).Name);
        }

        return ref Unsafe.Unbox<T>(boxed);
    }

    private static void PushMetatable(IntPtr l, Type type)
    {
        var id = ClassIds.NearestBound(type);
        if (id != 0 && LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, RegistryKeys.Metatable(id)) == LuaApi.TypeTable)
        {
            return;
        }

        if (id != 0)
        {
            LuaApi.Pop(l, 1);
        }

        LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, RegistryKeys.FallbackMetatable);
    }

    [UnmanagedCallersOnly]
    internal static int Collect(IntPtr l)
    {
        var header = (UserdataHeader*)LuaApi.lua_touserdata(l, 1);
        if (header != null && header->Magic == UserdataHeader.ObjectMagic)
        {
            ObjectHandles.Release(header->Id);
            header->Magic = 0;
        }

        return 0;
    }

    [UnmanagedCallersOnly]
    internal static int ToText(IntPtr l)
    {
        try
        {
            LuaApi.PushString(l, ToObject(l, 1)?.ToString() ?? "(released)");
            return 1;
        }
        catch (Exception e)
        {
            return LuaErrors.Raise(l, e, "tostring");
        }
    }
}
