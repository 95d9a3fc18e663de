using Lua.Binding;
using Lua.Interop;

namespace Lua;

/// <summary>A Lua table held by the host.</summary>
public sealed unsafe class LuaTable : LuaReference
{
    public LuaTable(IntPtr l, int index)
        : base(l, index)
    {
    }

    public void Set(long key, object? value)
    {
        var l = State;
        Push(l);
        LuaArgs.PushAny(l, value);
        LuaApi.lua_rawseti(l, -2, key);
        LuaApi.Pop(l, 1);
    }

    public void Set(string key, object? value)
    {
        // A nil key would make rawset raise, unprotected.
        ArgumentNullException.ThrowIfNull(key);
        var l = State;
        Push(l);
        LuaApi.PushString(l, key);
        LuaArgs.PushAny(l, value);
        LuaApi.lua_rawset(l, -3);
        LuaApi.Pop(l, 1);
    }

    public object? Get(long key)
    {
        var l = State;
        Push(l);
        LuaApi.lua_rawgeti(l, -1, key);
        return TakeTop(l);
    }

    public object? Get(string key)
    {
        var l = State;
        Push(l);
        LuaApi.PushString(l, key);
        LuaApi.lua_rawget(l, -2);
        return TakeTop(l);
    }

    /// <summary>The raw length (the border of its sequence).</summary>
    public long Length
    {
        get
        {
            var l = State;
            Push(l);
            var n = LuaApi.lua_rawlen(l, -1);
            LuaApi.Pop(l, 1);
            return n;
        }
    }

    /// <summary>
    /// Appends every value of the table to the list in the order <c>next</c> visits them (for a
    /// plain sequence, 1 to n). Raw: metamethods are not consulted.
    /// </summary>
    public void AddValuesTo(List<object?> values)
    {
        var l = State;
        var top = LuaApi.lua_gettop(l);
        try
        {
            Push(l);
            LuaApi.lua_pushnil(l);
            while (LuaApi.lua_next(l, -2) != 0)
            {
                values.Add(LuaArgs.ToAny(l, -1));
                LuaApi.Pop(l, 1);
            }
        }
        finally
        {
            LuaApi.lua_settop(l, top);
        }
    }

    /// <summary>Calls <c>table:name(args...)</c>: the table is passed first, as a method call does.</summary>
    public object? CallMember(string name, params object?[] args)
    {
        var l = State;
        var top = LuaApi.lua_gettop(l);
        try
        {
            // The look-up runs inside the protected call: an __index metamethod may run Lua code or fail.
            LuaCalls.PushHandler(l);
            LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, RegistryKeys.MemberCaller);
            Push(l);
            LuaApi.PushString(l, name);
            foreach (var arg in args)
            {
                LuaArgs.PushAny(l, arg);
            }

            return LuaCalls.CallPushed(l, top, args.Length + 2);
        }
        finally
        {
            LuaApi.lua_settop(l, top);
        }
    }

    /// <summary>
    /// Calls <c>table:name(items)</c> with the items as a new sequence table (item 0 at key 1),
    /// built on the Lua stack: nothing is allocated on the host side beyond what the items are.
    /// </summary>
    public object? CallMemberWithSequence(string name, object?[] items)
    {
        var l = State;
        var top = LuaApi.lua_gettop(l);
        try
        {
            LuaCalls.PushHandler(l);
            LuaApi.lua_rawgetp(l, LuaApi.RegistryIndex, RegistryKeys.MemberCaller);
            Push(l);
            LuaApi.PushString(l, name);
            LuaApi.lua_createtable(l, items.Length, 0);
            for (var i = 0; i < items.Length; i++)
            {
                LuaArgs.PushAny(l, items[i]);
                LuaApi.lua_rawseti(l, -2, i + 1);
            }

            return LuaCalls.CallPushed(l, top, 3);
        }
        finally
        {
            LuaApi.lua_settop(l, top);
        }
    }

    private static object? TakeTop(IntPtr l)
    {
        var value = LuaArgs.ToAny(l, -1);
        LuaApi.Pop(l, 2);
        return value;
    }
}
