-- The daily sign-in over the lobby: the thirty days on a carousel that brightens, grows and lowers
-- the day in the middle. A drag that ends on another day glides to it; the arrows step a day; the
-- claim button takes today's reward.
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")
local Lists = require("Game.UI.Lists")

local SignInMediator = Class(Mediator)

function SignInMediator:ListNotificationInterests()
    return { N.SIGN_IN_DRAG_DAY, N.LIST_END_DRAG, N.SIGNED_IN, N.SETTINGS_CHANGED }
end

function SignInMediator:OnRegister()
    self.signIn = self:RetrieveProxy("SignInProxy")
    self.bag = self:RetrieveProxy("BagProxy")
    self.days = self:Find("Days", XianShuWenShiScrollable)
    self.cells = {}
    Lists.Make(self.days, function(cell) self:WireCell(cell) end)
    self:OnClick("PrevButton", function(me) me:GoTo(me.day - 1) end)
    self:OnClick("NextButton", function(me) me:GoTo(me.day + 1) end)
    self:OnClick("ClaimButton", function(me) me.signIn:Claim() end)
    self:OnClick("CloseButton", function(me) me.facade:CloseScreen("SignIn") end)
    self.days:InitializeWithLuaData(self.signIn.days)
    self:Refresh()
    self.day = self.signIn:CurrentDay()
    self.days:ScrollToDay(self.day, nil)
end

function SignInMediator:WireCell(object)
    local widgets = Lists.Widgets(object, {
        text = { "Fore/Text", Label }, check = { "Fore/Check", Image }, icon = { "Icon", RawImage }, amount = { "Amount", Label },
    })
    self.cells[#self.cells + 1] = widgets
    object:GetComponent(LuaCell):RegistCallBack(function(day) self:FillCell(widgets, day) end)
end

function SignInMediator:FillCell(widgets, day)
    widgets.text.Text = Localization.GetString("signIn.day", day.day)
    widgets.icon.UvRect = Rect.New(self.bag.IconRect(day.icon))
    widgets.amount.Text = "×" .. day.amount
    -- An image with no alpha keeps its colour on the carousel, so a day not yet claimed shows no tick.
    local tick = widgets.check.Color
    tick.A = day.day <= self.signIn:Claimed() and 1 or 0
    widgets.check.Color = tick
end

function SignInMediator:GoTo(day)
    self.day = math.max(1, math.min(self.signIn.DAYS, day))
    self.days:ScrollToDay(self.day, function() self:Refresh() end)
    self:Refresh()
end

function SignInMediator:Refresh()
    self:SetText("Title", Localization.GetString("signIn.title"))
    self:SetText("CloseButton/Label", Localization.GetString("common.close"))
    self:SetText("PrevButton/Label", "‹")
    self:SetText("NextButton/Label", "›")
    local claimedToday = self.signIn:ClaimedToday()
    self:SetText("ClaimButton/Label", Localization.GetString(claimedToday and "signIn.claimed" or "signIn.claim"))
    self:SetText("Subtitle", Localization.GetString(claimedToday and "signIn.comeBack" or "signIn.today", self.signIn:CurrentDay(), self.signIn.DAYS))
end

function SignInMediator:HandleNotification(name, a, b)
    if name == N.SIGN_IN_DRAG_DAY then
        self:GoTo(a)
    elseif name == N.LIST_END_DRAG and b == self.days.SceneObject then
        -- Let go near the day it showed: back to its middle.
        self:GoTo(self.day)
    elseif name == N.SIGNED_IN then
        -- The claimed day's tick shows once its cell is bound again.
        self.days:InitializeWithLuaData(self.signIn.days)
        self:Refresh()
    elseif name == N.SETTINGS_CHANGED then
        self:Refresh()
    end
end

return SignInMediator
