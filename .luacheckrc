-- Lua checks of the sample game: `luacheck content`, from the repository root (the tests run it).
std = "lua54"

-- The host's bound classes are read-only: a script that sets one, or a field of one, changes the
-- host under every other script. Their globals are the top-level classes and enums of the editor
-- annotations that every build writes to build/lua-annotations (tools/LuaSurface).
-- The singleton a class hands out (`instance`) is an object whose members scripts may set.
local annotations = "build/lua-annotations/"
local listing = io.popen('ls "' .. annotations .. '" 2>/dev/null')
read_globals = {}
local found = 0
for file in listing:lines() do
    if file:match("%.lua$") then
        for line in io.lines(annotations .. file) do
            local name = line:match("^%-%-%-@class ([%a_][%w_]*)") or line:match("^%-%-%-@enum ([%a_][%w_]*)")
            if name and not read_globals[name] then
                read_globals[name] = { other_fields = true, fields = { instance = { read_only = false, other_fields = true } } }
                found = found + 1
            end
        end
    end
end
listing:close()
assert(found > 0, "build/lua-annotations holds no bound classes: build first (dotnet build Game.slnx)")
-- So is the main camera.
read_globals.Camera.fields.Main = { read_only = false, other_fields = true }

-- Set by the host before the first script runs, and the game's two globals the host calls into,
-- each defined by its own file and only read elsewhere.
for _, name in ipairs({ "IsAlive", "IsNull", "BOT_MODE", "BOT_CHAT_SECONDS", "Facade", "Localization" }) do
    read_globals[name] = { other_fields = true }
end
files["content/game/lua/Game/ApplicationFacade.lua"] = { globals = { "Facade" } }
files["content/game/lua/Localization.lua"] = { globals = { "Localization" } }
-- An example is a game of its own: its shared start defines both.
files["content/examples/lua/Examples/Example.lua"] = { globals = { "Facade", "Localization" } }

-- Handlers keep the argument lists they are called with, used or not; methods need not use self.
unused_args = false
max_line_length = false
