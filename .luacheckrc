-- Lua checks of the sample game: `luacheck content`, from the repository root (the tests run it).
std = "lua54"

-- The host's bound classes are read-only: a script that sets one, or a field of one, changes the
-- host under every other script. Every build lists them in build/lua-globals.lua (tools/LuaSurface).
-- The singleton a class hands out (`instance`) is an object whose members scripts may set.
local bound = loadfile("build/lua-globals.lua")
local names = assert(bound, "build/lua-globals.lua is missing: build first (dotnet build Game.slnx)")()
read_globals = {}
for _, name in ipairs(names) do
    read_globals[name] = { other_fields = true, fields = { instance = { read_only = false, other_fields = true } } }
end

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
