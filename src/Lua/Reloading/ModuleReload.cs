namespace Lua.Reloading;

/// <summary>
/// Runs a changed module again and folds what it returns into the table the running scripts hold: functions are
/// replaced, new keys added, everything else keeps its running state. Nested tables are matched key by key; tables
/// of the new run that stand for old ones (the module itself, its class tables) are swapped back for the old ones in
/// the new functions' upvalues and in the new metatables, and an upvalue that holds state (not a function, not a table
/// of the new run) is joined to the old function's upvalue of the same name, so <c>local cache = {}</c> survives.
/// </summary>
internal static class ModuleReload
{
    /// <summary>Lua returning <c>function(name, chunk)</c>: "merged", "replaced" or "unloaded" (the module was not loaded; nothing ran).</summary>
    public const string Source = """
        local pairs, type, rawget, rawset, getmetatable, setmetatable = pairs, type, rawget, rawset, getmetatable, setmetatable
        local loaded = package.loaded
        local getupvalue, setupvalue, upvaluejoin, upvalueid = debug.getupvalue, debug.setupvalue, debug.upvaluejoin, debug.upvalueid

        -- Tables the new run made: what hangs off its result, short of what it shares with the old module and of
        -- other modules (a class's base, the globals).
        local function collect(made, shared, t, old)
          if made[t] or shared[t] then return end
          made[t] = true
          for key, value in pairs(t) do
            local before = old and rawget(old, key)
            if type(value) == "table" and value ~= before then
              collect(made, shared, value, type(before) == "table" and before or nil)
            end
          end
          local meta = getmetatable(t)
          local oldMeta = old and getmetatable(old)
          if type(meta) == "table" and meta ~= oldMeta then
            collect(made, shared, meta, type(oldMeta) == "table" and oldMeta or nil)
          end
        end

        -- Pairs the new run's tables with the old ones they stand for, key by key from the module's table.
        local function pair(map, old, new)
          if map[new] then return end
          map[new] = old
          for key, value in pairs(new) do
            local before = rawget(old, key)
            if type(value) == "table" and type(before) == "table" and value ~= before and not map[value] then
              pair(map, before, value)
            end
          end
          local meta, oldMeta = getmetatable(new), getmetatable(old)
          if type(meta) == "table" and type(oldMeta) == "table" and meta ~= oldMeta and not map[meta] then
            pair(map, oldMeta, meta)
          end
        end

        local function upvalueIndex(f, wanted)
          local i = 1
          while true do
            local name = getupvalue(f, i)
            if name == nil then return nil end
            if name == wanted then return i end
            i = i + 1
          end
        end

        -- Every function of the new run, with the one it replaces: at the same key, or the same-named upvalue of that one.
        local function visit(state, t, old)
          if state.visited[t] then return end
          state.visited[t] = true
          local function visitFunction(f, before)
            if state.functions[f] ~= nil then return end
            state.functions[f] = before or false
            local i = 1
            while true do
              local name, value = getupvalue(f, i)
              if name == nil then break end
              if type(value) == "function" then
                local replaced
                local j = before and upvalueIndex(before, name)
                if j then
                  local _, v = getupvalue(before, j)
                  if type(v) == "function" then replaced = v end
                end
                visitFunction(value, replaced)
              elseif type(value) == "table" and state.made[value] then
                visit(state, value, state.map[value])
              end
              i = i + 1
            end
          end
          for key, value in pairs(t) do
            if type(value) == "function" then
              local before = old and rawget(old, key)
              visitFunction(value, type(before) == "function" and before or nil)
            elseif type(value) == "table" and state.made[value] then
              visit(state, value, state.map[value])
            end
          end
          local meta = getmetatable(t)
          if type(meta) == "table" and state.made[meta] then
            visit(state, meta, state.map[meta])
          end
        end

        -- Upvalues: the old tables for the new ones; the old function's cell for state (decided first, for cells that functions share).
        local function rebind(state)
          local cells = {}
          for f, before in pairs(state.functions) do
            if before then
              local i = 1
              while true do
                local name, value = getupvalue(f, i)
                if name == nil then break end
                local fresh = type(value) == "function" or (type(value) == "table" and (state.made[value] or state.map[value]))
                local j = not fresh and upvalueIndex(before, name)
                if j then
                  local id = upvalueid(f, i)
                  cells[id] = cells[id] or { before, j }
                end
                i = i + 1
              end
            end
          end
          for f in pairs(state.functions) do
            local i = 1
            while true do
              local name, value = getupvalue(f, i)
              if name == nil then break end
              local cell = cells[upvalueid(f, i)]
              if cell then
                upvaluejoin(f, i, cell[1], cell[2])
              elseif type(value) == "table" and state.map[value] then
                setupvalue(f, i, state.map[value])
              end
              i = i + 1
            end
          end
        end

        -- Functions replaced, new keys added, the rest kept; references to paired tables point at the old ones.
        local function fold(state, done, old, new)
          if done[old] then return end
          done[old] = true
          for key, value in pairs(new) do
            local before = rawget(old, key)
            if type(value) == "function" then
              rawset(old, key, value)
            elseif type(value) == "table" and state.map[value] then
              if state.map[value] ~= old then fold(state, done, state.map[value], value) end
            elseif before == nil and value ~= nil then
              rawset(old, key, value)
            end
          end
          local meta = getmetatable(new)
          if type(meta) == "table" then
            local oldMeta = state.map[meta]
            if oldMeta then
              fold(state, done, oldMeta, meta)
            else
              for key, value in pairs(meta) do
                if type(value) == "table" and state.map[value] then rawset(meta, key, state.map[value]) end
              end
              setmetatable(old, meta)
            end
          end
        end

        return function(name, chunk)
          local old = loaded[name]
          if old == nil then return "unloaded" end
          local new = chunk(name, name)
          if new == nil then new = true end
          if type(old) ~= "table" or type(new) ~= "table" then
            loaded[name] = new
            return "replaced"
          end
          local state = { map = {}, made = {}, functions = {}, visited = {} }
          local shared = { [_G] = true }
          for _, module in pairs(loaded) do
            if type(module) == "table" then shared[module] = true end
          end
          shared[old] = nil
          collect(state.made, shared, new, old)
          pair(state.map, old, new)
          visit(state, new, old)
          rebind(state)
          fold(state, {}, old, new)
          return "merged"
        end
        """;
}
