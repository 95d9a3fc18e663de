-- A skeletal hero on a screen (role creation, the lobby's training yard): its skin follows its
-- job, a tap plays its attack, and the blow of the attack plays its sound and calls onHit.
local Audio = require("Game.Audio")

local Hero = {
    SKINS = { "swordsman", "mage", "archer" },
    HIT_SOUND = "sfx_hit",
    WALK_SECONDS = 1.6,
}
Hero.__index = Hero

-- The figure at the mediator's path; onHit (optional) runs at each blow.
function Hero.New(mediator, path, onHit)
    local object = mediator:Find(path)
    local self = setmetatable({
        object = object,
        spine = object:GetComponent(LuaSpine),
        onHit = onHit,
    }, Hero)
    self.state = self.spine.aniState
    self.state.DefaultMix = 0.15
    self.state:SetMix("idle", "walk", 0.25)
    self.state:SetMix("walk", "idle", 0.25)
    self.spine:AddEventHandle(function(_, event)
        if event.Name == "hit" then
            self:Blow()
        end
    end)
    GameNimboProxy.AddTriggersListener(object, gEventTriggerType.PointerClick, function() self:Attack() end)
    return self
end

function Hero:SetJob(job)
    self.spine:SetSpineSkin(Hero.SKINS[job] or Hero.SKINS[1])
end

-- A few steps in place, then standing again.
function Hero:Walk()
    self.state:SetAnimation(0, "walk", true)
    self.state:AddAnimation(0, "idle", true, Hero.WALK_SECONDS)
end

-- One blow at a time: a tap during an attack does nothing.
function Hero:Attack()
    local current = self.state:GetCurrent(0)
    if current ~= nil and current.Animation.Name == "attack" then
        return false
    end
    self.state:SetAnimation(0, "attack", false)
    self.state:AddAnimation(0, "idle", true, 0)
    return true
end

-- The red flash of a blow taken, over whatever the hero is doing.
function Hero:Hurt()
    self.state:SetAnimation(1, "hurt", false)
    self.state:AddEmptyAnimation(1, 0.1, 0)
end

function Hero:Blow()
    Audio.Effect(Hero.HIT_SOUND)
    if self.onHit then
        self.onHit(self)
    end
end

return Hero
