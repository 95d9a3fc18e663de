-- Choosing the game server: the last one (or the recommended one) in front, every zone below in
-- a list that binds only the rows in view; entering a zone logs in, then enters the first role or
-- opens the role creation when the account has none. A zone under maintenance cannot be entered.
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")
local Messages = require("Game.Net.Messages")
local Lists = require("Game.UI.Lists")
local Timers = require("Game.Timers")

local ServerListMediator = Class(Mediator)
ServerListMediator.STATE_COLOURS = { smooth = "#5cc46a", busy = "#f0a040", full = "#e04848", maintenance = "#8a90a8" }
ServerListMediator.ROW = "#2c3a66"
ServerListMediator.ROW_LAST = "#3f5aa8"

function ServerListMediator:ListNotificationInterests()
    return { N.GAME_LOGIN_RESULT, N.ROLE_LIST, N.ROLE_ENTERED, N.SERVER_DISCONNECTED, N.SERVER_LIST_READY, N.SETTINGS_CHANGED, N.SCREEN_SIZE_CHANGE }
end

function ServerListMediator:OnRegister()
    self.servers = self:RetrieveProxy("ServerListProxy")
    self.list = self:Find("Servers", ScrollableAreaController)
    self.colours = {}
    for state, hex in pairs(ServerListMediator.STATE_COLOURS) do
        self.colours[state] = GameNimboProxy.GetColorByHex(hex)
    end
    self.rowColour = GameNimboProxy.GetColorByHex(ServerListMediator.ROW)
    self.lastColour = GameNimboProxy.GetColorByHex(ServerListMediator.ROW_LAST)
    self.design = Lists.Make(self.list, function(cell) self:WireCell(cell) end)
    self:OnClick("LastServer", function(me) me:ChooseServer(me.servers:Preferred().id) end)
    self:OnClick("SwitchButton", function(me) me:RetrieveProxy("AccountProxy"):SwitchAccount() end)
    self:OnClick("BackButton", function(me)
        me:RetrieveProxy("AccountProxy"):Logout()
        me.facade:ShowPage("Login")
    end)
    self:SetText("Status", "")
    self:Refresh()
end

function ServerListMediator:WireCell(object)
    local widgets = Lists.Widgets(object, {
        button = { "Button", Image }, state = { "State", Image }, name = { "Name", Label },
        tags = { "Tags", Label }, stateText = { "StateText", Label },
    })
    local cell = object:GetComponent(LuaCell)
    cell:RegistCallBack(function(server) self:FillCell(widgets, server) end)
    widgets.button.SceneObject:GetComponent(Button).OnClick:AddListener(function()
        self:ChooseServer(cell.DataObject.id)
    end)
end

function ServerListMediator:FillCell(widgets, server)
    local last = server.id == self.preferredId
    widgets.button.Color = last and self.lastColour or self.rowColour
    widgets.state.Color = self.colours[server.state] or self.colours.maintenance
    widgets.name.Text = self.servers.NameOf(server)
    local tags = {}
    if server.recommended then
        tags[#tags + 1] = Localization.GetString("server.tag.recommended")
    end
    if server.new then
        tags[#tags + 1] = Localization.GetString("server.tag.new")
    end
    widgets.tags.Text = table.concat(tags, " ")
    widgets.stateText.Text = Localization.GetString("server.state." .. server.state)
end

function ServerListMediator:Refresh()
    local preferred = self.servers:Preferred()
    self.preferredId = preferred.id
    self:SetText("Title", Localization.GetString("server.title"))
    self:SetText("LastServer/Label", Localization.GetString("server.enter", self.servers.NameOf(preferred)))
    self:SetText("BackButton/Label", Localization.GetString("common.back"))
    self:SetText("SwitchButton/Label", Localization.GetString("login.switch"))
    self.list:InitializeWithLuaData(self.servers:Servers())
end

function ServerListMediator:ChooseServer(id)
    local server = self.servers:Find(id)
    if server == nil then
        return false
    end
    if server.state == "maintenance" then
        self:SetText("Status", Localization.GetString("server.underMaintenance", self.servers.NameOf(server)))
        return false
    end
    self.servers:Remember(server)
    self:SetText("Status", Localization.GetString("server.connecting"))
    self:RetrieveProxy("AccountProxy"):LoginToServer(server)
    return true
end

function ServerListMediator:HandleNotification(name, a)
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
    elseif name == N.SERVER_LIST_READY or name == N.SETTINGS_CHANGED then
        self:Refresh()
    elseif name == N.SCREEN_SIZE_CHANGE then
        Timers.After(100, function()
            if IsAlive(self.view) and Lists.Refit(self.list, self.design, function(cell) self:WireCell(cell) end) then
                self:Refresh()
            end
        end)
    end
end

return ServerListMediator
