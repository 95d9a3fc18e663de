-- Lua checks of the sample game: `luacheck content`, from the repository root (the tests run it).
std = "lua54"

-- The host's bound classes are read-only: a script that sets one, or a field of one, changes the
-- host under every other script. Every build lists them in build/lua-globals.lua (tools/LuaSurface).
local bound = loadfile("build/lua-globals.lua")
read_globals = assert(bound, "build/lua-globals.lua is missing: build first (dotnet build Game.slnx)")()

-- Set by the host before the first script runs.
for _, name in ipairs({ "IsAlive", "IsNull", "BOT_MODE", "BOT_CHAT_SECONDS" }) do
    table.insert(read_globals, name)
end

-- The game's two globals the host calls into: each is defined by its own file and only read elsewhere.
table.insert(read_globals, "Facade")
table.insert(read_globals, "Localization")
files["content/game/lua/Game/ApplicationFacade.lua"] = { globals = { "Facade" } }
files["content/game/lua/Localization.lua"] = { globals = { "Localization" } }

-- Handlers keep the argument lists they are called with, used or not; methods need not use self.
unused_args = false
max_line_length = false
