-- A question with a yes and a no over whatever is open: buying in the shop, leaving the lobby.
-- The facade's Confirm sets the question; the answer closes it, and yes runs its action.
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")

local ConfirmMediator = Class(Mediator)

function ConfirmMediator:OnRegister()
    self:OnClick("YesButton", function(me) me:Answer(true) end)
    self:OnClick("NoButton", function(me) me:Answer(false) end)
    self:SetText("YesButton/Label", Localization.GetString("common.yes"))
    self:SetText("NoButton/Label", Localization.GetString("common.no"))
    self:Ask(self.facade.question or { title = "", body = "" })
end

function ConfirmMediator:Ask(question)
    self.question = question
    self:SetText("Title", question.title)
    self:SetText("Body", question.body)
end

function ConfirmMediator:Answer(yes)
    local question = self.question
    self.facade.question = nil
    self.facade:CloseScreen("Confirm")
    if yes and question.onYes then
        question.onYes()
    end
end

return ConfirmMediator
