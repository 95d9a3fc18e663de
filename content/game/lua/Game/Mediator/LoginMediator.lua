-- The first screen: the title, the publisher SDK's login, a language switch, and a glowing trail
-- after the pointer. A successful login moves on to the server list (SessionMediator).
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
    self:FollowPointer()
end

-- The trail's head follows the pointer: on this screen-space canvas the world is in screen pixels,
-- and the trail keeps its width in canvas units.
function LoginMediator:FollowPointer()
    local trail = self:Find("PointerTrail")
    local renderer = trail:GetComponent(TrailRenderer)
    local canvas = self.view:GetComponentInParent(Canvas)
    renderer.WidthMultiplier = renderer.WidthMultiplier * canvas.ScaleFactor
    trail:AddComponent(PointerFollower)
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
