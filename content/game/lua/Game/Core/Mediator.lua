-- A mediator stands between one screen and the proxies: it wires the screen's widgets, turns
-- clicks into proxy calls and notifications into widget changes.
local Class = require("Game.Core.Class")

local Mediator = Class()

function Mediator:Ctor(name, view)
    self.mediatorName = name
    self.view = view
    self.facade = nil
end

function Mediator:ListNotificationInterests()
    return {}
end

function Mediator:HandleNotification(name, args)
end

function Mediator:RetrieveProxy(name)
    return self.facade:RetrieveProxy(name)
end

function Mediator:OnRegister()
end

function Mediator:OnRemove()
end

-- The component of the given class on the view's child at the path ("" for the view itself).
function Mediator:Find(path, componentClass)
    local target = self.view.Transform
    if path ~= "" then
        target = target:Find(path)
        if target == nil then
            error(self.mediatorName .. ": the screen has no '" .. path .. "'")
        end
    end
    if componentClass == nil then
        return target.SceneObject
    end
    local component = target.SceneObject:GetComponent(componentClass)
    if component == nil then
        error(self.mediatorName .. ": '" .. path .. "' has no " .. tostring(componentClass))
    end
    return component
end

-- The button's own sound player (from the screen's prefab) makes the click heard.
function Mediator:OnClick(path, handler)
    self:Find(path, Button).OnClick:AddListener(function()
        handler(self)
    end)
end

function Mediator:SetText(path, text)
    self:Find(path, Label).Text = text
end

return Mediator
