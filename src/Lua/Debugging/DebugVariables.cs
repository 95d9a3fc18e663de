/*
 * Turns the state of a stopped Lua thread into the JSON rows a debugger client shows. Values with
 * members go into a list, and their position in it is the number the client later sends to Expand.
 * Expanding pushes the value on the Lua stack, adds one row per entry through Row and Describe,
 * and restores the stack top. Describe may open further values, so the list grows as the client
 * digs deeper. Release must run when the pause ends, because tables are kept alive by registry
 * references until then.
 */
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Lua.Binding;
using Lua.Interop;

namespace Lua.Debugging;

/// <summary>
/// What the client can open while the game is paused: a frame's locals and upvalues, the globals, tables (held by
/// registry references until the pause ends), host objects (through <see cref="DebugObjectFormatter"/>). Numbers are
/// handed out per pause; every Lua call here runs on the paused thread, inside its hook.
/// </summary>
internal sealed unsafe class DebugVariables(IntPtr thread)
{
    /// <summary>
    /// The null at position 0 keeps that number from being handed out, because 0 tells the client
    /// there is nothing to open. The first opened value therefore gets 1.
    /// </summary>
    private readonly List<object?> _opened = [null];
    /// <summary>
    /// Registry references taken by Describe, one for each table it described, kept so that Release
    /// can free them.
    /// </summary>
    private readonly List<int> _references = [];

    public int Locals(int level) => Open(new FrameScope(level, Upvalues: false));

    public int Upvalues(int level) => Open(new FrameScope(level, Upvalues: true));

    public int Globals() => Open(GlobalScope.Instance);

    /// <summary>The rows of an opened value; empty for a number that is not (or no longer) handed out.</summary>
    public JsonArray Expand(int id)
    {
        var rows = new JsonArray();
        if (id <= 0 || id >= _opened.Count)
        {
            return rows;
        }

        var l = thread;
        // The cases below leave tables or functions on the stack, so the finally block puts the
        // top back even when a row throws. The thread is in the middle of its hook and must get
        // its stack back as it was.
        var top = LuaApi.lua_gettop(l);
        try
        {
            switch (_opened[id])
            {
                case FrameScope { Upvalues: false } scope:
                    AddLocals(l, scope.Level, rows);
                    break;
                case FrameScope scope:
                    AddUpvalues(l, scope.Level, rows);
                    break;
                case GlobalScope:
                    LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, LuaApi.GlobalsIndex);
                    AddTable(l, rows);
                    break;
                case LuaValueReference value:
                    LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, value.Reference);
                    AddTable(l, rows);
                    break;
                case DebugObjectReference host:
                    // Items reads the object's members at this moment, so opening the same number
                    // twice can show different values.
                    foreach (var item in host.Items)
                    {
                        rows.Add(Row(item));
                    }

                    break;
            }
        }
        finally
        {
            LuaApi.lua_settop(l, top);
        }

        return rows;
    }

    /// <summary>A row for the Lua value at <paramref name="index"/>: its text, type, and a number to open it when it has members.</summary>
    public JsonObject Row(IntPtr l, string name, int index)
    {
        var (value, type, id) = Describe(l, index);
        return new JsonObject { ["name"] = name, ["value"] = value, ["type"] = type, ["variablesReference"] = id };
    }

    public (string Value, string Type, int Id) Describe(IntPtr l, int index)
    {
        // A relative index such as -1 would point at another value as soon as something is pushed,
        // as the table case does. With five values on the stack, -1 becomes 5 and stays right.
        index = LuaApi.lua_absindex(l, index);
        switch (LuaApi.lua_type(l, index))
        {
            case LuaApi.TypeNil:
                return ("nil", "nil", 0);
            case LuaApi.TypeBoolean:
                return (LuaApi.lua_toboolean(l, index) != 0 ? "true" : "false", "boolean", 0);
            case LuaApi.TypeNumber:
                return (DebugObjectFormatter.Format(LuaArgs.ToAny(l, index)), LuaApi.lua_isinteger(l, index) != 0 ? "integer" : "number", 0);
            case LuaApi.TypeString:
                return (DebugObjectFormatter.Quote(LuaApi.ToStringOrNull(l, index) ?? string.Empty), "string", 0);
            case LuaApi.TypeTable:
                // The raw length ignores a __len metamethod, so no script code runs. A list of
                // three entries shows as "table [3]", and a table with just string keys has length
                // 0 and shows as "table".
                var length = LuaApi.lua_rawlen(l, index);
                // luaL_ref pops the value it stores, so it gets a copy and the caller's value
                // stays in place.
                LuaApi.lua_pushvalue(l, index);
                var reference = LuaApi.luaL_ref(l, LuaApi.RegistryIndex);
                _references.Add(reference);
                return (length > 0 ? $"table [{length}]" : "table", "table", Open(new LuaValueReference(reference)));
            case LuaApi.TypeFunction:
                return (FunctionText(l, index), "function", 0);
            case LuaApi.TypeThread:
                return ("coroutine", "thread", 0);
            default:
                // Userdata with a host object behind it is shown as that object, and it gets a
                // number just when it has items. Without one, the plain word "userdata" is the
                // whole row.
                var host = LuaArgs.ToAny(l, index);
                return host is null
                    ? ("userdata", "userdata", 0)
                    : (DebugObjectFormatter.Format(host), DebugObjectFormatter.TypeName(host), DebugObjectFormatter.HasItems(host) ? Open(new DebugObjectReference(host)) : 0);
        }
    }

    /// <summary>Frees the tables held for the pause; the numbers handed out mean nothing after it.</summary>
    public void Release()
    {
        foreach (var reference in _references)
        {
            LuaApi.luaL_unref(thread, LuaApi.RegistryIndex, reference);
        }

        _references.Clear();
        _opened.Clear();
    }

    /// <summary>
    /// The number is the position of the entry just added: the first call finds one element, adds a
    /// second and returns 1.
    /// </summary>
    private int Open(object scope)
    {
        _opened.Add(scope);
        return _opened.Count - 1;
    }

    private JsonObject Row(DebugObjectItem item) => new()
    {
        ["name"] = item.Name,
        ["value"] = item.Value,
        ["type"] = item.Type,
        ["variablesReference"] = item.Reference is { } reference ? Open(reference) : 0,
    };

    private void AddLocals(IntPtr l, int level, JsonArray rows)
    {
        LuaDebug ar = default;
        if (LuaDebugApi.lua_getstack(l, level, &ar) == 0)
        {
            return;
        }

        // Lua numbers locals from 1 and pushes each value with its name; a null name pushes
        // nothing and ends the loop. Names that begin with a parenthesis are Lua's internal slots,
        // which get no row but still have to be popped.
        for (var n = 1; LuaDebugApi.lua_getlocal(l, &ar, n) is var name && name != null; n++)
        {
            var text = Marshal.PtrToStringUTF8((IntPtr)name) ?? "?";
            if (!text.StartsWith('('))
            {
                rows.Add(Row(l, text, -1));
            }

            LuaApi.Pop(l, 1);
        }
    }

    private void AddUpvalues(IntPtr l, int level, JsonArray rows)
    {
        LuaDebug ar = default;
        if (LuaDebugApi.lua_getstack(l, level, &ar) == 0)
        {
            return;
        }

        // The "f" option pushes the function running at this level, whose upvalues are then read
        // by its fixed position. It stays on the stack until Expand restores the top.
        LuaDebugApi.lua_getinfo(l, "f", &ar);
        var function = LuaApi.lua_gettop(l);
        for (var n = 1; LuaDebugApi.lua_getupvalue(l, function, n) is var name && name != null; n++)
        {
            var text = Marshal.PtrToStringUTF8((IntPtr)name) ?? string.Empty;
            // An upvalue without a name, as in a C function or stripped code, is shown by its
            // number, for example "[2]".
            rows.Add(Row(l, text.Length == 0 ? $"[{n}]" : text, -1));
            LuaApi.Pop(l, 1);
        }
    }

    /// <summary>The entries of the table on top: integer keys in order, then the others by name, then its metatable.</summary>
    private void AddTable(IntPtr l, JsonArray rows)
    {
        var table = LuaApi.lua_gettop(l);
        var entries = new List<(bool Numeric, long Number, string Name, JsonObject Row)>();
        LuaApi.lua_pushnil(l);
        // At the limit lua_next has already pushed one more pair when the count ends the loop. The
        // lua_settop after the loop drops it.
        while (LuaApi.lua_next(l, table) != 0 && entries.Count < DebugObjectFormatter.MaxItems)
        {
            string name;
            var numeric = false;
            long number = 0;
            // The key's type is checked before it is read as text, because lua_tolstring turns a
            // number key into a string in place and that confuses lua_next.
            switch (LuaApi.lua_type(l, -2))
            {
                case LuaApi.TypeString:
                    name = LuaApi.ToStringOrNull(l, -2) ?? "?";
                    break;
                case LuaApi.TypeNumber when LuaApi.lua_isinteger(l, -2) != 0:
                    numeric = true;
                    number = LuaApi.lua_tointegerx(l, -2, null);
                    name = $"[{number}]";
                    break;
                default:
                    name = $"[{Describe(l, -2).Value}]";
                    break;
            }

            entries.Add((numeric, number, name, Row(l, name, -1)));
            LuaApi.Pop(l, 1);
        }

        LuaApi.lua_settop(l, table);
        // Keys that are not integers carry Number 0, so the name decides among them. Keys 2, "b",
        // 1 and "a" come out as [1], [2], a, b.
        foreach (var entry in entries.OrderBy(e => e.Numeric ? 0 : 1).ThenBy(e => e.Number).ThenBy(e => e.Name, StringComparer.Ordinal))
        {
            rows.Add(entry.Row);
        }

        if (LuaApi.lua_getmetatable(l, table) != 0)
        {
            rows.Add(Row(l, "(metatable)", -1));
        }
    }

    private static string FunctionText(IntPtr l, int index)
    {
        LuaApi.lua_pushvalue(l, index);
        LuaDebug ar = default;
        LuaDebugApi.lua_getinfo(l, ">S", &ar);
        var chunk = ar.SourceText ?? "?";
        return ar.WhatText == "C" ? "function [C]" : $"function {(chunk.Length > 1 && chunk[0] is '@' or '=' ? chunk[1..] : chunk)}:{ar.LineDefined}";
    }

    private sealed record FrameScope(int Level, bool Upvalues);

    private sealed record LuaValueReference(int Reference);

    private sealed class GlobalScope
    {
        public static readonly GlobalScope Instance = new();
    }
}
