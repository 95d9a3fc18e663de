-- Particles and masks: motes drift in a field wider than the window, and a sprite mask fitted to
-- the window keeps them inside it (the motes draw only inside masks). "Mask off" lets them spill
-- over the page; "Burst" spawns the shop's star burst (game/fx/PaymentBurst) in the window. A
-- fountain of sparks rises beside. Run it with: dotnet run --project src/App -- --example particles-masks
local Example = require("Examples.Example")

local Particles = {
    name = "particles-masks",
    screen = "Particles",
    title = "Particles and masks",
    caption = "Motes held inside a sprite mask, a burst of stars on a click, a fountain of sparks",
    BURST = "game/fx/PaymentBurst",
    BURST_MS = 2000,
    bursts = 0,
}

function Particles:Start(find)
    self.window = find("Window")
    self.motes = find("Window/Motes", ParticleSystem)
    self.motesRenderer = find("Window/Motes", ParticleSystemRenderer)
    self.fountain = find("Side/Fountain", ParticleSystem)
    self.maskLabel = find("Side/MaskButton/Label", Label)
    find("Side/BurstButton/Label", Label).Text = "Burst"
    find("Side/BurstButton", Button).OnClick:AddListener(function() self:Burst() end)
    find("Side/MaskButton", Button).OnClick:AddListener(function() self:ToggleMask() end)
    find("Side/Hint", Label).Text = "The motes draw only\ninside the window's mask"
    self.maskLabel.Text = "Mask off"
end

-- An effect prefab is loaded once (kept in the pool) and copied for each burst.
function Particles:Burst()
    GameNimboProxy.LoadGameObject(self.BURST, function(template)
        if template == nil then
            return
        end
        local burst = GameNimboProxy.CreateContentItem(template, self.window.Transform)
        self.bursts = self.bursts + 1
        self.lastBurst = burst
        TimerManager.Instance:AddTimeTask(function()
            if IsAlive(burst) then
                SceneObject.Destroy(burst)
            end
        end, self.BURST_MS)
    end, true, AssetLevel.Wait)
end

function Particles:ToggleMask()
    local inside = self.motesRenderer.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask
    self.motesRenderer.MaskInteraction = inside and SpriteMaskInteraction.None or SpriteMaskInteraction.VisibleInsideMask
    self.maskLabel.Text = inside and "Mask on" or "Mask off"
end

-- What --bot does: the motes and the fountain alive, a burst that comes and goes, the mask off and on.
Particles.tour = {
    { 500, "motes and sparks alive", function(self)
        return self.motes.ParticleCount > 10 and self.fountain.ParticleCount > 5
            and self.motesRenderer.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask
    end },
    { 100, "burst", function(self)
        self:Burst()
        return true
    end },
    { 300, "stars flying", function(self)
        local stars = self.lastBurst and self.lastBurst:GetComponent(ParticleSystem)
        return stars ~= nil and stars.ParticleCount > 10
    end },
    { 2000, "burst gone", function(self) return not IsAlive(self.lastBurst) end },
    { 100, "mask off", function(self)
        self:ToggleMask()
        return self.motesRenderer.MaskInteraction == SpriteMaskInteraction.None and self.maskLabel.Text == "Mask on"
    end },
    { 100, "mask on", function(self)
        self:ToggleMask()
        return self.motesRenderer.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask
    end },
}

return Example.Run(Particles)
