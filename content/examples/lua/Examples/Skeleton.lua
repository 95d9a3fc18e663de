-- Skeletal animation: the sample game's hero (game/skeletons/hero) on a stage. The buttons change
-- its skin and play its animations on track 0; the attack's "hit" event arrives as a script call
-- at the frame of the blow. Run it with: dotnet run --project src/App -- --example skeleton
local Example = require("Examples.Example")

local Skeleton = {
    name = "skeleton",
    screen = "Skeleton",
    title = "Skeletal animation",
    caption = "Skins, animations mixed into each other, and events at their frames",
    SKINS = { Swordsman = "swordsman", Mage = "mage", Archer = "archer" },
    hits = 0,
}

function Skeleton:Start(find)
    self.spine = find("Yard/Hero", LuaSpine)
    self.event = find("Yard/Event", Label)
    -- The player of the skeleton's tracks; a mix blends one animation into the next.
    self.state = self.spine.aniState
    self.state.DefaultMix = 0.15
    self.spine:AddEventHandle(function(_, event) self:OnEvent(event.Name) end)
    for button, skin in pairs(self.SKINS) do
        find("Side/" .. button .. "/Label", Label).Text = button
        find("Side/" .. button, Button).OnClick:AddListener(function() self:Wear(skin) end)
    end
    find("Side/Walk/Label", Label).Text = "Walk"
    find("Side/Walk", Button).OnClick:AddListener(function() self:Walk() end)
    find("Side/Attack/Label", Label).Text = "Attack"
    find("Side/Attack", Button).OnClick:AddListener(function() self:Attack() end)
    self.event.Text = "Tap Attack"
end

function Skeleton:Wear(skin)
    self.spine:SetSpineSkin(skin)
    self.event.Text = "Skin: " .. skin
end

-- A few steps, then idle again: AddAnimation queues after a delay in seconds.
function Skeleton:Walk()
    self.state:SetAnimation(0, "walk", true)
    self.state:AddAnimation(0, "idle", true, 1.6)
end

function Skeleton:Attack()
    self.state:SetAnimation(0, "attack", false)
    self.state:AddAnimation(0, "idle", true, 0)
end

function Skeleton:OnEvent(name)
    if name == "hit" then
        self.hits = self.hits + 1
        self.event.Text = "Hit! x" .. self.hits
        AudioManager.instance:SoundEffectPlay("sfx_hit")
        Example.Log("hit " .. self.hits)
    end
end

local function playing(self)
    local current = self.state:GetCurrent(0)
    return current and current.Animation.Name
end

-- What --bot does: a new skin, a walk that ends in idle, an attack whose blow raises the event.
Skeleton.tour = {
    { 200, "wears the mage", function(self)
        self:Wear("mage")
        return self.spine.spineUI.Skeleton.Skin.Name == "mage"
    end },
    { 100, "walks", function(self)
        self:Walk()
        return playing(self) == "walk"
    end },
    { 2200, "idle after the walk", function(self) return playing(self) == "idle" end },
    { 100, "attacks", function(self)
        self:Attack()
        return playing(self) == "attack"
    end },
    { 1500, "the blow's hit event", function(self) return self.hits == 1 and playing(self) == "idle" end },
}

return Example.Run(Skeleton)
