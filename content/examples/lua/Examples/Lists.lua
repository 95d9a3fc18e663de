-- A virtualised list: a leaderboard of a thousand players on a ScrollableAreaController. The list
-- makes a pool of cells for the rows that fit, and as the board scrolls it binds only the rows
-- coming into view, calling each cell's function with its item. Drag or wheel the board, or jump.
-- Run it with: dotnet run --project src/App -- --example lists
local Example = require("Examples.Example")

local Lists = {
    name = "lists",
    screen = "Lists",
    title = "Leaderboard",
    caption = "1,000 players, a dozen cells: rows are bound as they scroll into view",
    PLAYERS = 1000,
    ME = 500,
    NAMES = { "Ann", "Bo", "Cai", "Dee", "Eli", "Fay", "Gus", "Hana", "Ivo", "Jun", "Kit", "Lu" },
}

local function players(count, me)
    local items = {}
    for rank = 1, count do
        local name = Lists.NAMES[(rank - 1) % #Lists.NAMES + 1] .. " " .. rank
        items[rank] = { rank = rank, name = rank == me and "You" or name, score = 100000 - rank * 87 }
    end
    return items
end

function Lists:Start(find)
    self.board = find("Board", ScrollableAreaController)
    self.scroll = find("Board", ScrollView)
    self.shown = find("Side/Shown", Label)
    self.binds = 0
    -- The pool first; each cell finds its labels once and gets the function that draws an item.
    self.board:Init()
    local pool = self.board:GetCellsInPool()
    for i = 0, #pool - 1 do
        local cell = pool[i]
        local rank = cell.Transform:Find("Rank").SceneObject:GetComponent(Label)
        local name = cell.Transform:Find("Name").SceneObject:GetComponent(Label)
        local score = cell.Transform:Find("Score").SceneObject:GetComponent(Label)
        cell:GetComponent(LuaCell):RegistCallBack(function(item)
            self.binds = self.binds + 1
            rank.Text = "#" .. item.rank
            name.Text = item.name
            score.Text = tostring(item.score)
        end)
    end
    self.items = players(self.PLAYERS, self.ME)
    self.board:InitializeWithLuaData(self.items)
    for button, index in pairs({ TopButton = 1, MeButton = self.ME, EndButton = self.PLAYERS }) do
        find("Side/" .. button .. "/Label", Label).Text = ({ TopButton = "Top", MeButton = "Me", EndButton = "Last" })[button]
        find("Side/" .. button, Button).OnClick:AddListener(function() self:JumpTo(index) end)
    end
    self.stopFollowing = Example.EveryFrame(function() self:ShowCounts() end)
end

-- Scrolls so that the item's row is the first in view (or as far as the board goes).
function Lists:JumpTo(index)
    local hidden = self.scroll.Content.Rect.Height - self.board:GetViewport().Rect.Height
    local y = math.max(0, math.min((index - 1) * self.board.cellHeight, hidden))
    self.scroll:StopMovement()
    self.board:setContentLocalPostion(Vector3.New(0, y, 0))
end

function Lists:ShowCounts()
    self.shown.Text = string.format("%d cells\n%d rows drawn", self.board:GetPoolSize(), self.binds)
end

-- The item of the first cell in use (the top row in view).
function Lists:TopItem()
    local pool = self.board:GetCellsInPool()
    return pool[0]:GetComponent(LuaCell).DataObject
end

-- What --bot does: a pool far smaller than the board, a jump to "You" that binds only the rows
-- around it, and the last row.
Lists.tour = {
    { 300, "a pool for the rows in view", function(self)
        return self.board:GetPoolSize() < 20 and self:TopItem().rank == 1
    end },
    { 100, "jumped to me", function(self)
        self.bindsBefore = self.binds
        self:JumpTo(self.ME)
        return true
    end },
    { 300, "my row in view", function(self)
        local top = self:TopItem()
        -- Only the rows now in view were drawn, not the 500 passed over.
        return top.rank == self.ME and top.name == "You" and self.binds - self.bindsBefore <= self.board:GetPoolSize()
    end },
    { 100, "jumped to the end", function(self)
        self:JumpTo(self.PLAYERS)
        return true
    end },
    { 300, "the last row in view", function(self)
        local pool = self.board:GetCellsInPool()
        for i = 0, #pool - 1 do
            local item = pool[i]:GetComponent(LuaCell).DataObject
            if item ~= nil and item.rank == self.PLAYERS then
                return true
            end
        end
        return false
    end },
}

return Example.Run(Lists)
