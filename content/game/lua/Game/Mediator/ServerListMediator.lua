-- Choosing the game server (one button per server offered, the last choice marked); entering
-- it logs in, then enters the first role or opens the role creation when the account has none.
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")
local Messages = require("Game.Net.Messages")

local ServerListMediator = Class(Mediator)
ServerListMediator.BUTTONS = 2

function ServerListMediator:ListNotificationInterests()
    return { N.GAME_LOGIN_RESULT, N.ROLE_LIST, N.ROLE_ENTERED, N.SERVER_DISCONNECTED }
end

function ServerListMediator:OnRegister()
    self.servers = self:RetrieveProxy("ServerListProxy")
    local preferred = self.servers:Preferred()
    local offered = self.servers:Servers()
    for i = 1, ServerListMediator.BUTTONS do
        local server = offered[i]
        local button = "Server" .. i
        self:Find(button):SetActive(server ~= nil)
        if server then
            local mark = server.id == preferred.id and " ★" or ""
            self:SetText(button .. "/Label", Localization.GetString(server.nameKey) .. mark)
            self:OnClick(button, function(me) me:ChooseServer(server.id) end)
        end
    end
    self:SetText("Title", Localization.GetString("server.title"))
    self:SetText("BackButton/Label", Localization.GetString("common.back"))
    self:SetText("SwitchButton/Label", Localization.GetString("login.switch"))
    self:SetText("Status", "")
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
