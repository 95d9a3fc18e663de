using System.Runtime.InteropServices;
using Lua.Interop;

namespace Lua.Binding;

/// <summary>
/// The <c>__index</c> and <c>__newindex</c> functions of bound classes and their class tables.
/// Member names are keys of per-class tables held as upvalues; methods are Lua C functions in
/// them, getters and setters managed function pointers called in place, so a property read is
/// one crossing into .NET with no string made.
/// </summary>
internal static unsafe class MemberAccess
{
    /// <summary>Upvalues: methods, getters. Stack: object, key.</summary>
    [UnmanagedCallersOnly]
    public static int Index(IntPtr l)
    {
        LuaApi.lua_pushvalue(l, 2);
        if (LuaApi.lua_rawget(l, LuaApi.UpvalueIndex(1)) != LuaApi.TypeNil)
        {
            return 1;
        }

        var getter = Find(l, 2);
        return getter != null ? getter(l) : FallbackReader.Read(l);
    }

    /// <summary>Upvalues: setters, class name. Stack: object, key, value (setters read slot 3).</summary>
    [UnmanagedCallersOnly]
    public static int NewIndex(IntPtr l)
    {
        var setter = Find(l, 1);
        if (setter != null)
        {
            return setter(l);
        }

        var key = LuaApi.lua_type(l, 2) == LuaApi.TypeString ? LuaApi.ToStringOrNull(l, 2) : LuaApi.TypeName(l, 2);
        return LuaErrors.Raise(l, $"cannot set '{key}' on {LuaApi.ToStringOrNull(l, LuaApi.UpvalueIndex(2))}");
    }

    /// <summary>Upvalue: static getters. Stack: class table, key. Static methods are raw fields and never get here.</summary>
    [UnmanagedCallersOnly]
    public static int StaticIndex(IntPtr l)
    {
        var getter = Find(l, 1);
        if (getter != null)
        {
            return getter(l);
        }

        LuaApi.lua_pushnil(l);
        return 1;
    }

    /// <summary>Upvalue: static setters. Stack: class table, key, value. Other keys are stored as script fields.</summary>
    [UnmanagedCallersOnly]
    public static int StaticNewIndex(IntPtr l)
    {
        var setter = Find(l, 1);
        if (setter != null)
        {
            return setter(l);
        }

        if (LuaApi.lua_type(l, 2) == LuaApi.TypeNil || (LuaApi.lua_type(l, 2) == LuaApi.TypeNumber && double.IsNaN(LuaApi.lua_tonumberx(l, 2, null))))
        {
            return LuaErrors.Raise(l, "index is nil or NaN");
        }

        LuaApi.lua_pushvalue(l, 2);
        LuaApi.lua_pushvalue(l, 3);
        LuaApi.lua_rawset(l, 1);
        return 0;
    }

    /// <summary>The accessor stored under the key (slot 2) in the upvalue table, or null.</summary>
    private static delegate*<IntPtr, int> Find(IntPtr l, int upvalue)
    {
        LuaApi.lua_pushvalue(l, 2);
        LuaApi.lua_rawget(l, LuaApi.UpvalueIndex(upvalue));
        return (delegate*<IntPtr, int>)LuaApi.lua_touserdata(l, -1);
    }
}
