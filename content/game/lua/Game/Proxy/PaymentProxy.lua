-- Buying a product: the anti-addiction limit is asked first (minors have monthly caps), then the
-- SDK takes the payment. The state goes idle -> checking -> paying -> one of the outcomes.
local Class = require("Game.Core.Class")
local Proxy = require("Game.Core.Proxy")
local N = require("Game.Notifications")
local Sdk = require("Game.Sdk")

local PaymentProxy = Class(Proxy)
PaymentProxy.NAME = "PaymentProxy"

-- Outcome codes of "CMD_SDK_PAY_RETURN".
PaymentProxy.OUTCOMES = { [1] = "paid", [2] = "cancelled", [3] = "failed", [4] = "pending" }

PaymentProxy.PRODUCTS = {
    { id = "gems_60", nameKey = "product.gems60", amount = "6" },
    { id = "gems_300", nameKey = "product.gems300", amount = "30" },
}

function PaymentProxy:Ctor()
    Proxy.Ctor(self, PaymentProxy.NAME)
    self.state = "idle"
    self.pending = nil
    self.orderCount = 0
end

function PaymentProxy:ListNotificationInterests()
    return { N.SDK_PAY_LIMIT_RETURN, N.SDK_PAY_RETURN }
end

function PaymentProxy:Product(id)
    for _, product in ipairs(PaymentProxy.PRODUCTS) do
        if product.id == id then
            return product
        end
    end
    return nil
end

function PaymentProxy:SetState(state, detail)
    self.state = state
    self:SendNotification(N.PAYMENT_STATE, state, detail)
end

-- Starts buying the product for the role on the server; false while another purchase runs.
function PaymentProxy:Buy(productId)
    local product = self:Product(productId)
    local role = self.facade:RetrieveProxy("RoleProxy").current
    local account = self.facade:RetrieveProxy("AccountProxy")
    if product == nil or role == nil or self.state == "checking" or self.state == "paying" then
        return false
    end
    self.orderCount = self.orderCount + 1
    local server = account.server or { id = 1, nameKey = "server.main" }
    self.pending = {
        product = product,
        role = role,
        server = server,
        orderId = string.format("%d-%d-%d", role.id, os.time(), self.orderCount),
    }
    self:SetState("checking")
    Sdk.AntiAddiction():LimitPay(tostring(role.id), tostring(server.id), account.openId or "", product.amount, self.pending.orderId)
    return true
end

function PaymentProxy:HandleNotification(name, a, info)
    if name == N.SDK_PAY_LIMIT_RETURN then
        self:OnLimit(a, info)
    elseif name == N.SDK_PAY_RETURN then
        local outcome = PaymentProxy.OUTCOMES[a] or "failed"
        self.pending = nil
        self:SetState(outcome, info and info.orderId)
    end
end

function PaymentProxy:OnLimit(allowed, info)
    local order = self.pending
    if order == nil or self.state ~= "checking" then
        return
    end
    if not allowed then
        self.pending = nil
        self:SetState("limited", info and info.message)
        return
    end
    local p = order.product
    self:SetState("paying")
    Sdk.Combine():DoPay(tostring(order.role.id), order.role.name, tostring(order.role.level), tostring(order.server.id),
        require("Game.Proxy.ServerListProxy").NameOf(order.server), p.id, Localization.GetString(p.nameKey), p.amount, order.orderId,
        PaySignType and PaySignType.md5 or 0, "0", "", "")
end

return PaymentProxy
