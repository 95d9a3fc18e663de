-- The game servers the player can choose: the zones of the list the boot's configuration names
-- (its extra info "serverlist=URL", one "id name state tags host port" line a zone, tab-separated,
-- after a header), or, while there is none, the main server and the second one when the
-- configuration named it. The last choice is remembered.
local Class = require("Game.Core.Class")
local Proxy = require("Game.Core.Proxy")
local N = require("Game.Notifications")

local ServerListProxy = Class(Proxy)
ServerListProxy.NAME = "ServerListProxy"
ServerListProxy.LAST_SERVER_KEY = "game.lastServer"
ServerListProxy.TIMEOUT_SECONDS = 10

function ServerListProxy:Ctor()
    Proxy.Ctor(self, ServerListProxy.NAME)
    self.listed = nil
end

function ServerListProxy:OnRegister()
    self:Fetch()
end

-- The list's address from the configuration, nil when it names none.
function ServerListProxy.ListUrl()
    local info = UserCenter.instance.webInfo
    for line in string.gmatch(info and info.extrainfo or "", "[^\n]+") do
        local key, value = line:match("^([^=]+)=(.*)$")
        if key == "serverlist" and value ~= "" then
            return value
        end
    end
    return nil
end

function ServerListProxy:Fetch()
    local url = ServerListProxy.ListUrl()
    if url == nil then
        return
    end
    ResManager.instance:LoadWebPage(url, function(text) self:Read(text) end, ServerListProxy.TIMEOUT_SECONDS)
end

-- Takes the zones of an answer; an empty or unreadable one leaves the list as it was.
function ServerListProxy:Read(text)
    local servers = {}
    for line in string.gmatch(text or "", "[^\n]+") do
        local id, name, state, tags, host, port = line:match("^(%d+)\t([^\t]*)\t([^\t]*)\t([^\t]*)\t([^\t]*)\t(%d+)$")
        if id then
            servers[#servers + 1] = {
                id = tonumber(id), name = name, state = state, host = host, port = tonumber(port),
                new = tags:find("new", 1, true) ~= nil, recommended = tags:find("recommended", 1, true) ~= nil,
            }
        end
    end
    if #servers > 0 then
        self.listed = servers
        self:SendNotification(N.SERVER_LIST_READY)
    end
end

function ServerListProxy:Servers()
    if self.listed then
        return self.listed
    end
    local manager = MsgManager.instance
    local servers = { { id = 1, nameKey = "server.main", state = "smooth", host = manager.mainGSIP, port = manager.mainGSPort } }
    if manager.secondGSIP and manager.secondGSIP ~= "" and manager.secondGSPort > 0 then
        table.insert(servers, { id = 2, nameKey = "server.second", state = "smooth", host = manager.secondGSIP, port = manager.secondGSPort })
    end
    return servers
end

function ServerListProxy.NameOf(server)
    return server.name or Localization.GetString(server.nameKey)
end

function ServerListProxy:Find(id)
    for _, server in ipairs(self:Servers()) do
        if server.id == id then
            return server
        end
    end
    return nil
end

-- The server chosen last time if it is still offered, otherwise the recommended one, otherwise the first.
function ServerListProxy:Preferred()
    local last = self:Find(Preferences.GetInt(ServerListProxy.LAST_SERVER_KEY, 0))
    if last then
        return last
    end
    for _, server in ipairs(self:Servers()) do
        if server.recommended then
            return server
        end
    end
    return self:Servers()[1]
end

function ServerListProxy:Remember(server)
    Preferences.SetInt(ServerListProxy.LAST_SERVER_KEY, server.id)
    Preferences.Save()
end

return ServerListProxy
