using System.Runtime.InteropServices;
using Lua.Binding;
using Lua.Interop;

namespace Lua.Debugging;

/// <summary>
/// Evaluates an expression (or a statement) as if written in a paused frame: its locals, then its upvalues, then the
/// frame's globals. Runs inside the paused thread's hook, where no further hook fires, in protected mode.
/// </summary>
internal static unsafe class DebugEvaluator
{
    /// <summary>Lua returning <c>function(expression, locals, upvalues, globals)</c>.</summary>
    public const string Source = """
        local load, setmetatable, rawget, select = load, setmetatable, rawget, select
        return function(expression, locals, upvalues, globals)
          local env = setmetatable({}, {
            __index = function(_, key)
              local value = rawget(locals, key)
              if value ~= nil then return value end
              value = rawget(upvalues, key)
              if value ~= nil then return value end
              return globals[key]
            end,
            __newindex = globals,
          })
          local f, err = load("return " .. expression, "=(watch)", "t", env)
          if f == nil then
            f, err = load(expression, "=(watch)", "t", env)
          end
          if f == nil then error(err, 0) end
          return f()
        end
        """;

    /// <summary>
    /// Pushes the value of <paramref name="expression"/> in the frame at <paramref name="level"/> of <paramref name="l"/>;
    /// false with the error message pushed instead when it fails.
    /// </summary>
    public static bool Evaluate(IntPtr l, int evaluator, int level, string expression)
    {
        LuaDebug ar = default;
        var hasFrame = level >= 0 && LuaDebugApi.lua_getstack(l, level, &ar) != 0;
        var top = LuaApi.lua_gettop(l);
        LuaApi.lua_checkstack(l, 16);
        LuaCalls.PushHandler(l);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, evaluator);
        LuaApi.PushString(l, expression);
        LuaApi.lua_createtable(l, 0, 8);
        LuaApi.lua_createtable(l, 0, 8);
        var locals = LuaApi.lua_gettop(l) - 1;
        var upvalues = locals + 1;
        var globals = false;
        if (hasFrame)
        {
            for (var n = 1; LuaDebugApi.lua_getlocal(l, &ar, n) is var name && name != null; n++)
            {
                SetNamed(l, locals, name);
            }

            LuaDebugApi.lua_getinfo(l, "f", &ar);
            var function = LuaApi.lua_gettop(l);
            for (var n = 1; LuaDebugApi.lua_getupvalue(l, function, n) is var name && name != null; n++)
            {
                if (Marshal.PtrToStringUTF8((IntPtr)name) == "_ENV" && LuaApi.lua_type(l, -1) == LuaApi.TypeTable)
                {
                    // The frame's own globals, kept just above the function until it goes.
                    LuaApi.lua_rotate(l, function, 1);
                    function++;
                    globals = true;
                    continue;
                }

                SetNamed(l, upvalues, name);
            }

            LuaApi.Pop(l, 1);
        }

        if (!globals)
        {
            LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, LuaApi.GlobalsIndex);
        }

        if (LuaApi.PCall(l, 4, 1, top + 1) != 0)
        {
            // Handler and message: keep the message alone.
            LuaApi.lua_rotate(l, top + 1, -1);
            LuaApi.Pop(l, 1);
            return false;
        }

        LuaApi.lua_rotate(l, top + 1, -1);
        LuaApi.Pop(l, 1);
        return true;
    }

    /// <summary>Stores the value on top under its name in the table at <paramref name="table"/>, skipping temporaries.</summary>
    private static void SetNamed(IntPtr l, int table, byte* name)
    {
        var text = Marshal.PtrToStringUTF8((IntPtr)name) ?? string.Empty;
        if (text.Length == 0 || text.StartsWith('('))
        {
            LuaApi.Pop(l, 1);
            return;
        }

        LuaApi.lua_setfield(l, table, text);
    }
}
