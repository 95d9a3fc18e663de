-- The public notice over the lobby, fetched each time it opens.
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")

local NoticeMediator = Class(Mediator)

function NoticeMediator:ListNotificationInterests()
    return { N.NOTICE_READY }
end

function NoticeMediator:OnRegister()
    self:SetText("Title", Localization.GetString("notice.title"))
    self:SetText("CloseButton/Label", Localization.GetString("common.close"))
    self:SetText("Body", Localization.GetString("notice.loading"))
    self:OnClick("CloseButton", function(me) me.facade:CloseScreen("Notice") end)
    self:RetrieveProxy("NoticeProxy"):Fetch()
end

function NoticeMediator:HandleNotification(name, fetched, text)
    self:SetText("Body", text or Localization.GetString("notice.unavailable"))
end

return NoticeMediator
