-- The account's roles on the game server: the list, creating one, entering the game as one.
local Class = require("Game.Core.Class")
local Proxy = require("Game.Core.Proxy")
local N = require("Game.Notifications")
local Messages = require("Game.Net.Messages")
local Codec = require("Game.Net.Codec")

local RoleProxy = Class(Proxy)
RoleProxy.NAME = "RoleProxy"
RoleProxy.MAX_NAME_LENGTH = 12

function RoleProxy:Ctor()
    Proxy.Ctor(self, RoleProxy.NAME)
    self.roles = {}
    self.current = nil
end

function RoleProxy:ListNotificationInterests()
    return { N.SERVER_DISCONNECTED }
end

function RoleProxy:OnRegister()
    local net = self.facade:RetrieveProxy("NetProxy")
    self.net = net
    local L = Messages.Login
    net:On(L.module, L.roleList, function(buffer)
        self.roles = {}
        for _ = 1, buffer:ReadInt32() do
            table.insert(self.roles, Codec.ReadRole(buffer))
        end
        self:SendNotification(N.ROLE_LIST, self.roles)
    end)
    net:On(L.module, L.createRole, function(buffer)
        local result = buffer:ReadInt32()
        local role = nil
        if result == Messages.Result.Ok then
            role = Codec.ReadRole(buffer)
            table.insert(self.roles, role)
        end
        self:SendNotification(N.ROLE_CREATE_RESULT, result, role)
    end)
    net:On(L.module, L.enterGame, function(buffer)
        local result = buffer:ReadInt32()
        if result == Messages.Result.Ok then
            self.current = Codec.ReadRole(buffer)
        end
        self:SendNotification(N.ROLE_ENTERED, result, self.current)
    end)
end

function RoleProxy:HandleNotification(name)
    if name == N.SERVER_DISCONNECTED then
        self.current = nil
    end
end

function RoleProxy:RequestList()
    self.net:Send(Messages.Login.module, Messages.Login.roleList)
end

-- The name as the server will take it, or nil and the reason's localisation key.
function RoleProxy.CheckName(name)
    local trimmed = (name or ""):match("^%s*(.-)%s*$")
    local length = utf8.len(trimmed)
    if length == nil or length < 1 or length > RoleProxy.MAX_NAME_LENGTH or trimmed:find("%c") then
        return nil, "role.invalidName"
    end
    return trimmed
end

function RoleProxy:Create(name, job)
    self.net:Send(Messages.Login.module, Messages.Login.createRole, function(w)
        Codec.WriteString(w, name)
        w:WriteInt32(job)
    end)
end

function RoleProxy:Enter(roleId)
    self.net:Send(Messages.Login.module, Messages.Login.enterGame, function(w) w:WriteInt64(roleId) end)
end

return RoleProxy
