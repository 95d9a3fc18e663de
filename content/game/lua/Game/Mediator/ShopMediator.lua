-- The shop over the lobby: two products bought through the SDK, the purchase's state below.
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")
local Timers = require("Game.Timers")

local ShopMediator = Class(Mediator)

function ShopMediator:ListNotificationInterests()
    return { N.PAYMENT_STATE }
end

function ShopMediator:OnRegister()
    self.payment = self:RetrieveProxy("PaymentProxy")
    self:SetText("Title", Localization.GetString("shop.title"))
    self:SetText("CloseButton/Label", Localization.GetString("common.close"))
    self:SetText("Status", "")
    for i, product in ipairs(self.payment.PRODUCTS) do
        self:OnClick("Product" .. i, function(me) me:AskToBuy(product) end)
    end
    self:OnClick("CloseButton", function(me) me.facade:CloseScreen("Shop") end)
    self:RefreshProducts()
end

-- The purchase is asked about over the shop first; yes starts it.
function ShopMediator:AskToBuy(product)
    local body = Localization.GetString("shop.buyBody", product.amount, Localization.GetString(product.nameKey))
    self.facade:Confirm(Localization.GetString("shop.buyQuestion"), body, function()
        self.payment:Buy(product.id)
    end)
end

-- The shop's prefab starts its mood music over the lobby's; it ends with the shop.
function ShopMediator:OnRemove()
    AudioManager.instance:StopMoodBGM()
end

function ShopMediator:RefreshProducts()
    for i, product in ipairs(self.payment.PRODUCTS) do
        local price = Localization.GetString("shop.price", product.amount)
        self:SetText("Product" .. i .. "/Label", Localization.GetString(product.nameKey) .. "  " .. price)
    end
end

function ShopMediator:HandleNotification(name, state, detail)
    if state == "limited" then
        self:SetText("Status", Localization.GetString("payment.limited", detail or ""))
    else
        self:SetText("Status", Localization.GetString("payment." .. state))
    end
    if state == "paid" then
        self:Celebrate()
    end
end

-- A burst of stars over the status line; it clears itself away once the last glint is gone.
function ShopMediator:Celebrate()
    local status = self:Find("Status").Transform
    GameNimboProxy.LoadGameObject("game/fx/PaymentBurst", function(template)
        if template == nil or not IsAlive(status) then
            return
        end
        local burst = GameNimboProxy.CreateContentItem(template, status)
        Timers.After(2000, function()
            if IsAlive(burst) then
                SceneObject.Destroy(burst)
            end
        end)
    end, true, AssetLevel.Wait)
end

return ShopMediator
