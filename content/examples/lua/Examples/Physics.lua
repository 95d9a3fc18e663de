-- 2D physics: a board of pegs (examples/world/Pegboard, a world drawn by its own camera under
-- this page). A dropped coin is a copy of the board's coin template, a dynamic body with a circle
-- collider; it bounces off the pegs' static circles into a bin, whose trigger tells the script.
-- Run it with: dotnet run --project src/App -- --example physics
local Example = require("Examples.Example")

local Physics = {
    name = "physics",
    screen = "Physics",
    title = "Pegboard",
    heading = "Side/",
    caption = "Coins fall through the pins under 2D physics. Each bin's trigger counts the coins that land in it.",
    WORLD = "examples/world/Pegboard",
    BINS = 4,
    DROP_HEIGHT = 3.2,
    RAIN = 12,
    -- A counted coin rests in its bin this long, then goes, so the bins never fill up.
    REST_MS = 1500,
    RAIN_MS = 400,
    dropped = 0,
    landed = 0,
}

function Physics:Start(find)
    self.counts, self.labels, self.coins = {}, {}, {}
    for bin = 1, self.BINS do
        self.counts[bin] = 0
        self.labels[bin] = find("Board/Count" .. bin, Label)
        self.labels[bin].Text = "0"
    end
    self.total = find("Side/Total", Label)
    find("Side/DropButton/Label", Label).Text = "Drop a coin"
    find("Side/DropButton", Button).OnClick:AddListener(function() self:Drop() end)
    find("Side/RainButton/Label", Label).Text = "Drop " .. self.RAIN
    find("Side/RainButton", Button).OnClick:AddListener(function() self:Rain(self.RAIN) end)
    self:ShowTotal()
    GameNimboProxy.LoadGameObject(self.WORLD, function(template)
        if template == nil then
            return
        end
        self.world = GameNimboProxy.CreateContentItem(template, nil)
        self.template = self.world.Transform:Find("Coin").SceneObject
        for bin = 1, self.BINS do
            -- A trigger reports the collider that entered it; its object is the coin.
            local trigger = self.world.Transform:Find("Bin" .. bin).SceneObject:GetComponent(LuaTrigger2D)
            trigger.OnEnter = function(other) self:Landed(bin, other.SceneObject) end
        end
        Example.Log("board ready")
    end, true, AssetLevel.Wait)
end

function Physics:Drop()
    if self.world == nil then
        return
    end
    local coin = GameNimboProxy.CreateContentItem(self.template, self.world.Transform)
    coin.Transform.Position = Vector3.New(RandomValues.Range(-0.4, 0.4), self.DROP_HEIGHT, 0)
    local body = coin:GetComponent(Rigidbody2D)
    body.Velocity = Vector2.New(RandomValues.Range(-0.5, 0.5), 0)
    body.AngularVelocity = RandomValues.Range(-180, 180)
    self.coins[coin] = "falling"
    self.dropped = self.dropped + 1
    self.lastCoin = coin
    self:ShowTotal()
end

function Physics:Rain(count)
    for i = 0, count - 1 do
        TimerManager.Instance:AddTimeTask(function() self:Drop() end, i * self.RAIN_MS)
    end
end

-- A coin counts once, in the first bin it reaches.
function Physics:Landed(bin, coin)
    if self.coins[coin] ~= "falling" then
        return
    end
    self.coins[coin] = bin
    self.counts[bin] = self.counts[bin] + 1
    self.landed = self.landed + 1
    self.labels[bin].Text = tostring(self.counts[bin])
    self:ShowTotal()
    TimerManager.Instance:AddTimeTask(function()
        self.coins[coin] = nil
        if IsAlive(coin) then
            SceneObject.Destroy(coin)
        end
    end, self.REST_MS)
end

function Physics:ShowTotal()
    self.total.Text = string.format("Dropped %d\nIn the bins %d", self.dropped, self.landed)
end

-- What --bot does: a coin falls under gravity, then a rain of coins all end up counted in bins.
Physics.tour = {
    { 300, "board loaded", function(self) return self.world ~= nil end },
    { 100, "a coin dropped", function(self)
        self:Drop()
        return true
    end },
    { 500, "the coin falls", function(self)
        return self.lastCoin.Transform.Position.Y < self.DROP_HEIGHT - 0.5
    end },
    { 100, "rain", function(self)
        self:Rain(self.RAIN)
        return true
    end },
    { 9000, "every coin in a bin", function(self)
        local sum = 0
        for bin = 1, self.BINS do
            sum = sum + self.counts[bin]
        end
        local stray = {}
        for coin, state in pairs(self.coins) do
            if state == "falling" then
                local at = coin.Transform.Position
                stray[#stray + 1] = string.format("(%.2f, %.2f)", at.X, at.Y)
            end
        end
        return self.landed == self.RAIN + 1 and sum == self.landed,
            string.format("%d of %d coins in the bins; falling still at %s", sum, self.RAIN + 1, table.concat(stray, " "))
    end },
}

return Example.Run(Physics)
