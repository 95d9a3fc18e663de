-- The game servers the player can choose: the main one, and the second one when the boot's
-- configuration named it. The last choice is remembered.
local Class = require("Game.Core.Class")
local Proxy = require("Game.Core.Proxy")

local ServerListProxy = Class(Proxy)
ServerListProxy.NAME = "ServerListProxy"
ServerListProxy.LAST_SERVER_KEY = "game.lastServer"

function ServerListProxy:Ctor()
    Proxy.Ctor(self, ServerListProxy.NAME)
end

function ServerListProxy:Servers()
    local manager = MsgManager.instance
    local servers = { { id = 1, nameKey = "server.main", host = manager.mainGSIP, port = manager.mainGSPort } }
    if manager.secondGSIP and manager.secondGSIP ~= "" and manager.secondGSPort > 0 then
        table.insert(servers, { id = 2, nameKey = "server.second", host = manager.secondGSIP, port = manager.secondGSPort })
    end
    return servers
end

function ServerListProxy:Find(id)
    for _, server in ipairs(self:Servers()) do
        if server.id == id then
            return server
        end
    end
    return nil
end

-- The server chosen last time if it is still offered, otherwise the first.
function ServerListProxy:Preferred()
    return self:Find(Preferences.GetInt(ServerListProxy.LAST_SERVER_KEY, 1)) or self:Servers()[1]
end

function ServerListProxy:Remember(server)
    Preferences.SetInt(ServerListProxy.LAST_SERVER_KEY, server.id)
    Preferences.Save()
end

return ServerListProxy
