-- Choosing the game server; entering it logs in, then enters the first role or opens the
-- role creation when the account has none.
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")
local Messages = require("Game.Net.Messages")

local ServerListMediator = Class(Mediator)

function ServerListMediator:ListNotificationInterests()
    return { N.GAME_LOGIN_RESULT, N.ROLE_LIST, N.ROLE_ENTERED, N.SERVER_DISCONNECTED }
end

function ServerListMediator:OnRegister()
    self.servers = self:RetrieveProxy("ServerListProxy")
    local server = self.servers:Preferred()
    self:SetText("Title", Localization.GetString("server.title"))
    self:SetText("ServerButton/Label", Localization.GetString(server.nameKey))
    self:SetText("BackButton/Label", Localization.GetString("common.back"))
    self:SetText("SwitchButton/Label", Localization.GetString("login.switch"))
    self:SetText("Status", "")
    self:OnClick("ServerButton", function(me) me:ChooseServer(server.id) end)
    self:OnClick("SwitchButton", function(me) me:RetrieveProxy("AccountProxy"):SwitchAccount() end)
    self:OnClick("BackButton", function(me)
        me:RetrieveProxy("AccountProxy"):Logout()
        me.facade:ShowPage("Login")
    end)
end

function ServerListMediator:ChooseServer(id)
    local server = self.servers:Find(id)
    if server == nil then
        return false
    end
    self.servers:Remember(server)
    self:SetText("Status", Localization.GetString("server.connecting"))
    self:RetrieveProxy("AccountProxy"):LoginToServer(server)
    return true
end

function ServerListMediator:HandleNotification(name, a, b)
    if name == N.GAME_LOGIN_RESULT then
        if a == Messages.Result.Ok then
            self:RetrieveProxy("RoleProxy"):RequestList()
        else
            self:SetText("Status", Localization.GetString("server.loginRefused", a))
        end
    elseif name == N.ROLE_LIST then
        if #a == 0 then
            self.facade:ShowPage("RoleCreate")
        else
            self:RetrieveProxy("RoleProxy"):Enter(a[1].id)
        end
    elseif name == N.ROLE_ENTERED and a == Messages.Result.Ok then
        self.facade:ShowPage("Lobby")
    elseif name == N.SERVER_DISCONNECTED then
        self:SetText("Status", Localization.GetString("server.disconnected"))
    end
end

return ServerListMediator
