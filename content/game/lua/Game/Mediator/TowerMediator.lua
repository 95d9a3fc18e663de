-- The tower over the lobby: the floors on a carousel (the one in the middle is brightest and on
-- top) and that floor's climbers below, in a list that pages through two thousand of them fifty
-- at a time, the podium's rows taller. Floors above the best reached are locked: a drag toward
-- them says so, and a carousel let go on one glides back.
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")
local Lists = require("Game.UI.Lists")

local TowerMediator = Class(Mediator)
TowerMediator.PODIUM = 3

function TowerMediator:ListNotificationInterests()
    return { N.FLOOR_CHANGED, N.FLOOR_LOCKED, N.LIST_END_DRAG, N.SETTINGS_CHANGED }
end

function TowerMediator:OnRegister()
    self.tower = self:RetrieveProxy("TowerProxy")
    self.bag = self:RetrieveProxy("BagProxy")
    self.floors = self:Find("Floors", SamsaraScrollable)
    self.floors.CanMoveLeft = true
    Lists.Make(self.floors, function(cell) self:WireFloor(cell) end)
    self.floors:InitializeWithLuaData(self.tower.floors)

    self.leaders = self:Find("Leaders", ScrollViewExtension)
    self.rows = {}
    self.leaders:SetItemCountFunc(function() return #self.tower:Leaders(self.floor) end)
    self.leaders:SetItemSizeFunc(function(rank) return rank < TowerMediator.PODIUM and 56 or 40 end)
    self.leaders:SetUpdateFunc(function(rank, row) self:FillRow(row, self.tower:Leaders(self.floor)[rank + 1]) end)
    self:OnClick("CloseButton", function(me) me.facade:CloseScreen("Tower") end)
    self:ShowFloor(self.tower.reached)
    self.floors:SamsaraJumpToLevel(self.tower.reached)
end

function TowerMediator:WireFloor(object)
    local widgets = Lists.Widgets(object, { number = { "Number", Label }, icon = { "Icon", RawImage } })
    object:GetComponent(LuaCell):RegistCallBack(function(floor)
        widgets.number.Text = floor.floor .. "F"
        widgets.icon.UvRect = Rect.New(self.bag.IconRect(floor.icon))
    end)
end

function TowerMediator:FillRow(row, climber)
    local widgets = self.rows[row]
    if widgets == nil then
        widgets = Lists.Widgets(row.SceneObject, { rank = { "Rank", Label }, name = { "Name", Label }, time = { "Time", Label } })
        self.rows[row] = widgets
    end
    widgets.rank.Text = "#" .. climber.rank
    widgets.name.Text = climber.name
    widgets.time.Text = string.format("%d:%02d", climber.seconds // 60, climber.seconds % 60)
    local size = climber.rank <= TowerMediator.PODIUM and 24 or 20
    widgets.rank.FontSize, widgets.name.FontSize = size, size
end

-- Shows the floor's climbers from the top; unchanged floors keep their list where it is.
function TowerMediator:ShowFloor(floor)
    floor = math.max(1, math.min(self.tower.FLOORS, floor))
    if floor == self.floor then
        return
    end
    self.floor = floor
    self.floors.CanMoveLeft = floor < self.tower.reached
    self:Refresh()
    self.leaders:InternalScrollTo(0)
end

function TowerMediator:Refresh()
    self:SetText("Title", Localization.GetString("tower.title", self.floor))
    self:SetText("CloseButton/Label", Localization.GetString("common.close"))
    local locked = self.floor > self.tower.reached
    self:SetText("Status", locked and Localization.GetString("tower.locked", self.tower.reached) or
        Localization.GetString("tower.climbers", #self.tower:Leaders(self.floor)))
end

function TowerMediator:HandleNotification(name, a, b)
    if name == N.FLOOR_CHANGED then
        self:ShowFloor(a)
    elseif name == N.FLOOR_LOCKED then
        self:SetText("Status", Localization.GetString("tower.locked", self.tower.reached))
    elseif name == N.LIST_END_DRAG and b == self.floors.SceneObject and self.floor > self.tower.reached then
        -- Let go on a locked floor: back to the best one reached.
        self.floors:SamsaraMoveToLevel(self.tower.reached, function() self:Refresh() end)
    elseif name == N.SETTINGS_CHANGED then
        self:Refresh()
    end
end

return TowerMediator
