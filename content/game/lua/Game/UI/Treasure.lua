-- The maze's treasure: a chest that spills coins into a 2D world over the maze
-- (game/treasure/TreasureWorld). The coins bounce under the 2D physics; the trigger along the floor
-- tells the script as each one lands, and a moment later the coin flies along a bent path into
-- the coin counter at the top, where it clinks and counts.
local Audio = require("Game.Audio")
local Timers = require("Game.Timers")

local Treasure = {}
Treasure.__index = Treasure
Treasure.WORLD = "game/treasure/TreasureWorld"
Treasure.COINS_PER_CHEST = 6
-- Seconds a landed coin bounces on before it flies.
Treasure.REST_MS = 700
-- Spill speeds, units a second: leftwards and up out of the chest's mouth.
Treasure.SPEED_X = { -4.2, -1.2 }
Treasure.SPEED_Y = { 4.5, 7.5 }
Treasure.CLINK = "coin_clink"
Treasure.SAVED = "game.maze.coins"

-- counter: the label that shows the purse; it is also where the coins fly to.
function Treasure.New(counter)
    local self = setmetatable({ counter = counter, coins = {}, purse = Preferences.GetInt(Treasure.SAVED, 0), timers = {} }, Treasure)
    self:Show()
    GameNimboProxy.LoadGameObject(Treasure.WORLD, function(template)
        if template == nil or self.closed then
            return
        end
        self.world = GameNimboProxy.CreateContentItem(template, nil)
        self.camera = self.world.Transform:Find("TreasureCamera").SceneObject:GetComponent(Camera)
        self.chest = self.world.Transform:Find("Chest").SceneObject
        self.template = self.world.Transform:Find("Coin").SceneObject
        local landing = self.world.Transform:Find("Landing").SceneObject:GetComponent(LuaTrigger2D)
        landing.OnEnter = function(other) self:Landed(other.SceneObject) end
        if self.pending then
            self.pending = nil
            self:Spill()
        end
    end, true, AssetLevel.Wait)
    return self
end

function Treasure:Show()
    self.counter.Text = tostring(self.purse)
end

-- The chest opens and throws its coins out; asked before the world loaded, it waits for it.
function Treasure:Spill()
    if self.world == nil then
        self.pending = true
        return
    end
    self.chest:SetActive(true)
    local mouth = self.chest.Transform.Position + Vector3.New(0, 0.5, 0)
    for _ = 1, Treasure.COINS_PER_CHEST do
        local coin = GameNimboProxy.CreateContentItem(self.template, self.world.Transform)
        coin.Transform.Position = mouth
        local body = coin:GetComponent(Rigidbody2D)
        body.Velocity = Vector2.New(RandomValues.Range(Treasure.SPEED_X[1], Treasure.SPEED_X[2]), RandomValues.Range(Treasure.SPEED_Y[1], Treasure.SPEED_Y[2]))
        body.AngularVelocity = RandomValues.Range(-360, 360)
        self.coins[coin] = "flying out"
    end
end

function Treasure:Landed(coin)
    if self.coins[coin] ~= "flying out" then
        return
    end
    self.coins[coin] = "landed"
    table.insert(self.timers, Timers.After(Treasure.REST_MS, function() self:Collect(coin) end))
end

-- The coin leaves the physics and flies to the counter.
function Treasure:Collect(coin)
    if self.closed or not IsAlive(coin) then
        return
    end
    self.coins[coin] = "collecting"
    coin:GetComponent(Rigidbody2D).BodyType = RigidbodyType2D.Kinematic
    coin:GetComponent(CircleCollider2D).Enabled = false
    local screen = self.counter.Transform.Position
    local target = self.camera:ScreenToWorldPoint(Vector3.New(screen.X, screen.Y, 10))
    target = Vector3.New(target.X, target.Y, 0)
    coin:GetComponent(LuaDotweenPathItem):Play(coin.Transform.Position, target, function()
        if self.closed then
            return
        end
        Audio.Effect(Treasure.CLINK)
        self.coins[coin] = nil
        SceneObject.Destroy(coin)
        self.purse = self.purse + 1
        Preferences.SetInt(Treasure.SAVED, self.purse)
        self:Show()
        if next(self.coins) == nil then
            self.chest:SetActive(false)
        end
    end)
end

function Treasure:Close()
    self.closed = true
    for _, timer in ipairs(self.timers) do
        Timers.Cancel(timer)
    end
    if self.world ~= nil and IsAlive(self.world) then
        SceneObject.Destroy(self.world)
    end
end

return Treasure
