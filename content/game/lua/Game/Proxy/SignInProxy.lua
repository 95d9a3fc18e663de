-- The daily sign-in: thirty days of rewards, one claimed per calendar day, in order. What was
-- claimed is kept in the preference store.
local Class = require("Game.Core.Class")
local Proxy = require("Game.Core.Proxy")
local N = require("Game.Notifications")

local SignInProxy = Class(Proxy)
SignInProxy.NAME = "SignInProxy"
SignInProxy.DAYS = 30
SignInProxy.CLAIMED_KEY = "game.signIn.claimed"
SignInProxy.LAST_KEY = "game.signIn.lastDate"
-- The reward of each day of the week: an icon of the bag's atlas and an amount; every seventh day more.
local WEEK = { { 10, 3 }, { 14, 20 }, { 12, 1 }, { 15, 10 }, { 11, 3 }, { 13, 2 }, { 8, 1 } }

function SignInProxy:Ctor()
    Proxy.Ctor(self, SignInProxy.NAME)
    self.days = {}
    for day = 1, SignInProxy.DAYS do
        local reward = WEEK[(day - 1) % #WEEK + 1]
        local week = (day - 1) // #WEEK + 1
        self.days[day] = { day = day, icon = reward[1], amount = reward[2] * week }
    end
end

-- Today, as the calendar date the claims are counted by.
function SignInProxy.Today()
    return os.date("%Y-%m-%d")
end

function SignInProxy:Claimed()
    return Preferences.GetInt(SignInProxy.CLAIMED_KEY, 0)
end

function SignInProxy:ClaimedToday()
    return Preferences.GetString(SignInProxy.LAST_KEY, "") == SignInProxy.Today()
end

-- The day whose reward is next: the one after the last claimed, or the last claimed when that was today.
function SignInProxy:CurrentDay()
    local claimed = self:Claimed()
    if self:ClaimedToday() or claimed >= SignInProxy.DAYS then
        return math.max(1, claimed)
    end
    return claimed + 1
end

-- Claims today's reward; false when it was claimed already or the month is done.
function SignInProxy:Claim()
    if self:ClaimedToday() or self:Claimed() >= SignInProxy.DAYS then
        return false
    end
    local day = self:Claimed() + 1
    Preferences.SetInt(SignInProxy.CLAIMED_KEY, day)
    Preferences.SetString(SignInProxy.LAST_KEY, SignInProxy.Today())
    Preferences.Save()
    self:SendNotification(N.SIGNED_IN, self.days[day])
    return true
end

return SignInProxy
