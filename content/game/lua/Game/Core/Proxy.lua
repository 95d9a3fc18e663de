-- A proxy owns one kind of game data and the host calls that change it. It sends notifications
-- when the data changes and may listen to notifications itself (host answers, server messages).
local Class = require("Game.Core.Class")

local Proxy = Class()

function Proxy:Ctor(name)
    self.proxyName = name
    self.facade = nil
end

-- Names of the notifications this proxy wants; HandleNotification gets them.
function Proxy:ListNotificationInterests()
    return {}
end

function Proxy:HandleNotification(name, args)
end

function Proxy:SendNotification(name, ...)
    self.facade:Notify(name, ...)
end

function Proxy:OnRegister()
end

function Proxy:OnRemove()
end

return Proxy
