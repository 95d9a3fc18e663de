using Lua.Interop;

namespace Lua.Binding;

/// <summary>
/// <c>require</c> written in Lua, doing what the standard one does (<c>package.loaded</c>, the searchers in order, the
/// loader called with the name and its data, <c>true</c> for a module that returns nothing, the same messages with
/// the caller's position). The standard one runs a module's code through a C call, which no coroutine can yield across; this one
/// lets a script start that is run in slices pause inside the modules it loads.
/// </summary>
internal static class YieldingRequire
{
    public static void Install(IntPtr l, Func<string, int> run)
    {
        run("""
        local package, loaded, type, tostring, rawget, error, concat, huge = package, package.loaded, type, tostring, rawget, error, table.concat, math.huge
        return function(name)
          local kind = type(name)
          if kind == "number" then
            name = tostring(name)
          elseif kind ~= "string" then
            error("bad argument #1 to 'require' (string expected, got " .. (kind == "nil" and "no value" or kind) .. ")", 2)
          end
          local value = loaded[name]
          if value then
            return value
          end
          local searchers = package.searchers
          if type(searchers) ~= "table" then
            error("'package.searchers' must be a table", 2)
          end
          local messages = {}
          local loader, data
          for i = 1, huge do
            local searcher = rawget(searchers, i)
            if searcher == nil then
              error("module '" .. name .. "' not found:" .. concat(messages), 2)
            end
            loader, data = searcher(name)
            if type(loader) == "function" then
              break
            elseif type(loader) == "string" or type(loader) == "number" then
              messages[#messages + 1] = "\n\t" .. loader
            end
          end
          local result = loader(name, data)
          if result ~= nil then
            loaded[name] = result
          end
          if loaded[name] == nil then
            loaded[name] = true
          end
          return loaded[name], data
        end
        """);
        LuaApi.lua_setglobal(l, "require");
    }
}
