-- The session as a whole, above any one screen: an SDK login (also a switch of account) leads
-- to the server list; a logout, or a minor's play time for the day used up, back to login.
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")

local SessionMediator = Class(Mediator)
SessionMediator.NAME = "SessionMediator"

function SessionMediator:ListNotificationInterests()
    return { N.SDK_LOGIN_SUCCESS, N.SDK_LOGOUT_SUCCESS, N.SDK_PLAY_TIME_RETURN }
end

function SessionMediator:HandleNotification(name, timeUsedUp)
    if name == N.SDK_LOGIN_SUCCESS then
        self.facade:ShowPage("ServerList")
    elseif name == N.SDK_LOGOUT_SUCCESS then
        self:BackToLogin("")
    elseif timeUsedUp then
        self:BackToLogin(Localization.GetString("session.playTimeOver"))
    end
end

function SessionMediator:BackToLogin(reason)
    self:RetrieveProxy("AccountProxy"):Disconnect()
    local function say()
        self.facade:RetrieveMediator("LoginMediator"):SetText("Status", reason)
    end
    if self.facade:IsScreenOpen("Login") then
        say()
    else
        self.facade:ShowPage("Login", say)
    end
end

return SessionMediator
