-- The hub of the game's scripts: proxies by name, mediators by name, and the observers of each
-- notification name. Notifications from the host arrive as one table with the name at key 1.
local Class = require("Game.Core.Class")

local Facade = Class()

function Facade:Ctor()
    self.proxies = {}
    self.mediators = {}
    self.observers = {}
end

local function observe(self, target, interests)
    for _, name in ipairs(interests) do
        local list = self.observers[name]
        if list == nil then
            list = {}
            self.observers[name] = list
        end
        table.insert(list, target)
    end
end

local function forget(self, target)
    for name, list in pairs(self.observers) do
        for i = #list, 1, -1 do
            if list[i] == target then
                table.remove(list, i)
            end
        end
        if #list == 0 then
            self.observers[name] = nil
        end
    end
end

function Facade:RegisterProxy(proxy)
    if self.proxies[proxy.proxyName] then
        self:RemoveProxy(proxy.proxyName)
    end
    proxy.facade = self
    self.proxies[proxy.proxyName] = proxy
    observe(self, proxy, proxy:ListNotificationInterests())
    proxy:OnRegister()
    return proxy
end

-- The host passes an argument table as well; proxies are found by name alone.
function Facade:RetrieveProxy(name, args)
    return self.proxies[name]
end

function Facade:RemoveProxy(name)
    local proxy = self.proxies[name]
    if proxy then
        self.proxies[name] = nil
        forget(self, proxy)
        proxy:OnRemove()
    end
    return proxy
end

-- Takes a mediator object, or (as the host calls it) a mediator name, the view and the path of
-- its prefab: the module Game.Mediator.<name> then makes the mediator.
function Facade:RegisterMediator(nameOrMediator, view, path)
    local mediator = nameOrMediator
    if type(nameOrMediator) == "string" then
        mediator = require("Game.Mediator." .. nameOrMediator).New(nameOrMediator, view, path)
    end
    if self.mediators[mediator.mediatorName] then
        self:RemoveMediator(mediator.mediatorName)
    end
    mediator.facade = self
    self.mediators[mediator.mediatorName] = mediator
    observe(self, mediator, mediator:ListNotificationInterests())
    mediator:OnRegister()
    return mediator
end

function Facade:RetrieveMediator(name)
    return self.mediators[name]
end

function Facade:HasMediator(name)
    return self.mediators[name] ~= nil
end

function Facade:RemoveMediator(name)
    local mediator = self.mediators[name]
    if mediator then
        self.mediators[name] = nil
        forget(self, mediator)
        mediator:OnRemove()
    end
    return mediator
end

-- Every observer of the name gets it; one that fails is logged and the others still run.
-- Observers added while a notification is delivered first hear the next one.
function Facade:SendNotification(args)
    local name = args[1]
    local list = self.observers[name]
    if list == nil then
        return
    end
    local count = args.n or #args
    for _, target in ipairs({ table.unpack(list) }) do
        local ok, err = xpcall(target.HandleNotification, debug.traceback, target, name, table.unpack(args, 2, count))
        if not ok then
            Log.Error("Notification " .. tostring(name) .. " failed: " .. tostring(err))
        end
    end
end

-- The scripts' own form: the name and the payload as arguments.
function Facade:Notify(name, ...)
    -- Unheard ones (a rhythm window outside a bot run) make no table.
    if self.observers[name] == nil then
        return
    end
    self:SendNotification(table.pack(name, ...))
end

return Facade
