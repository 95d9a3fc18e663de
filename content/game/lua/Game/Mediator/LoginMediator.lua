-- The first screen: the title, the publisher SDK's login, a language switch. A successful login
-- moves on to the server list (SessionMediator).
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")

local LoginMediator = Class(Mediator)

function LoginMediator:ListNotificationInterests()
    return { N.SETTINGS_CHANGED }
end

function LoginMediator:OnRegister()
    self:OnClick("LoginButton", LoginMediator.Login)
    self:OnClick("LanguageButton", function(me)
        me:RetrieveProxy("SettingsProxy"):SetLanguage(Localization.NextLanguage())
    end)
    self:Refresh()
end

function LoginMediator:Refresh()
    self:SetText("Title", Localization.GetString("game.title"))
    self:SetText("LoginButton/Label", Localization.GetString("login.button"))
    self:SetText("LanguageButton/Label", Localization.GetString("language.name"))
    self:SetText("Status", "")
end

function LoginMediator:Login()
    self:SetText("Status", Localization.GetString("login.waiting"))
    self:RetrieveProxy("AccountProxy"):Login()
end

function LoginMediator:HandleNotification()
    self:Refresh()
end

return LoginMediator
