-- The bag: every item in a grid that binds only the cells in view (a fixed pool, however many
-- items), tabs by kind, a sort order, and the chosen item's overview, story and stats on three
-- pages of a pager that hands vertical drags over to the grid.
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")
local Lists = require("Game.UI.Lists")
local Timers = require("Game.Timers")

local BagMediator = Class(Mediator)
BagMediator.RARITY_COLOURS = { "#9aa3b5", "#5cc46a", "#4f8ff0", "#b06ae8", "#f0a040" }
BagMediator.TAB_ON = "#4f7be8"
BagMediator.TAB_OFF = "#5a6488"
BagMediator.PAGES = 3

local function colour(hex)
    return GameNimboProxy.GetColorByHex(hex)
end

function BagMediator:ListNotificationInterests()
    return { N.DETAIL_PAGE, N.SETTINGS_CHANGED, N.SCREEN_SIZE_CHANGE }
end

function BagMediator:OnRegister()
    self.bag = self:RetrieveProxy("BagProxy")
    self.grid = self:Find("Grid", ScrollableAreaController)
    self.scroll = self:Find("Grid", ScrollView)
    self.pager = self:Find("Detail/Pager", ScrollViewSnap)
    self.kind, self.sort = 1, 1
    self.rarityColours = {}
    for i, hex in ipairs(BagMediator.RARITY_COLOURS) do
        self.rarityColours[i] = colour(hex)
    end
    self.iconRects = {}
    for icon = 0, self.bag.ICONS - 1 do
        self.iconRects[icon] = Rect.New(self.bag.IconRect(icon))
    end

    -- Vertical drags on the pages scroll the grid; sideways ones turn the page.
    GameNimboProxy.SetScrollRectDragEventPassParent(self:Find("Detail/Pager").Transform, self:Find("Grid"))
    self.pager:InitializeData()

    -- The pool is made now, from the viewport's size, so its cells can be wired once.
    self.cells = {}
    self.design = Lists.Make(self.grid, function(cell) self:WireCell(cell) end)

    for i = 1, #self.bag.KINDS do
        self:OnClick("Tab" .. i, function(me) me:ShowKind(i) end)
    end
    self:OnClick("SortButton", function(me) me:ShowSort(me.sort % #me.bag.SORTS + 1) end)
    self:OnClick("CloseButton", function(me) me.facade:ShowPage("Lobby") end)
    self:Refresh()
    self:ShowKind(1)
end

-- The widgets of one pool cell, found once; binding an item only sets them.
function BagMediator:WireCell(object)
    local cell = object:GetComponent(LuaCell)
    local widgets = Lists.Widgets(object, {
        frame = { "Frame", Image }, selected = { "Selected" }, icon = { "Icon", RawImage },
        name = { "Name", Label }, count = { "Count", Label },
    })
    widgets.cell = cell
    self.cells[#self.cells + 1] = widgets
    cell:RegistCallBack(function(item) self:FillCell(widgets, item) end)
    object:GetComponent(Button).OnClick:AddListener(function() self:Select(cell.DataObject) end)
end

function BagMediator:FillCell(widgets, item)
    widgets.frame.Color = self.rarityColours[item.rarity]
    widgets.icon.UvRect = self.iconRects[item.icon]
    widgets.name.Text = item.name
    widgets.count.Text = item.countText
    widgets.selected:SetActive(item == self.selected)
end

function BagMediator:Refresh()
    self:SetText("Title", Localization.GetString("bag.title"))
    self:SetText("CloseButton/Label", Localization.GetString("common.back"))
    self:SetText("Detail/Hint", Localization.GetString("bag.hint"))
    for i, kind in ipairs(self.bag.KINDS) do
        self:SetText("Tab" .. i .. "/Label", Localization.GetString("bag.kind." .. kind))
    end
    self:SetText("SortButton/Label", Localization.GetString("bag.sort." .. self.bag.SORTS[self.sort]))
end

-- A new kind starts at the top with its first item chosen.
function BagMediator:ShowKind(kind)
    self.kind = kind
    for i = 1, #self.bag.KINDS do
        self:Find("Tab" .. i, Image).Color = colour(i == kind and BagMediator.TAB_ON or BagMediator.TAB_OFF)
    end
    self.scroll:StopMovement()
    self.grid:setContentLocalPostion(Vector3.New(0, 0, 0))
    self:Bind()
    self:Select(self.items[1])
end

-- Another order keeps the scroll position: the grid binds from its first row and steps to where it was.
function BagMediator:ShowSort(sort)
    self.sort = sort
    self:SetText("SortButton/Label", Localization.GetString("bag.sort." .. self.bag.SORTS[sort]))
    self:Bind()
end

function BagMediator:Bind()
    self.items = self.bag:Items(self.kind, self.sort)
    self.grid:InitializeWithLuaData(self.items)
    self:SetText("Count", Localization.GetString("bag.count", #self.items))
end

function BagMediator:Select(item)
    self.selected = item
    for _, widgets in ipairs(self.cells) do
        widgets.selected:SetActive(item ~= nil and widgets.cell.DataObject == item)
    end
    if item == nil then
        return
    end
    local kind = self.bag.KINDS[item.kind]
    self:Find("Detail/Pager/Content/Page1/Icon", RawImage).UvRect = self.iconRects[item.icon]
    self:SetText("Detail/Pager/Content/Page1/Name", item.name)
    local rarity = self:Find("Detail/Pager/Content/Page1/Rarity", Label)
    rarity.Text = Localization.GetString("bag.rarity" .. item.rarity)
    rarity.Color = self.rarityColours[item.rarity]
    self:SetText("Detail/Pager/Content/Page1/Count", Localization.GetString("bag.owned", item.count))
    self:SetText("Detail/Pager/Content/Page1/Number", Localization.GetString("bag.number", item.number))
    self:SetText("Detail/Pager/Content/Page2/Heading", Localization.GetString("bag.story"))
    self:SetText("Detail/Pager/Content/Page2/Body", Localization.GetString("item.story." .. kind, item.name))
    self:SetText("Detail/Pager/Content/Page3/Heading", Localization.GetString("bag.stats"))
    self:SetText("Detail/Pager/Content/Page3/Body",
        Localization.GetString("item.stats." .. kind, item.power, item.weight, item.value))
    self:ShowPageDots(self.pager:GetCurIndex())
end

function BagMediator:ShowPageDots(page)
    for i = 1, BagMediator.PAGES do
        self:Find("Detail/Dot" .. i, Image).Color = colour(i == page and "#ffe9a0" or "#5a6488")
    end
end

-- Cells across the grid, as the list fitted them to the viewport.
function BagMediator:Columns()
    return math.max(1, math.floor(self.grid:GetViewport().Rect.Width / self.grid.cellWidth + 0.5))
end

-- Scrolls so the row of the item (an index into the shown list, from 0) is at the top, or as
-- near as the end allows; the grid binds it on the next frame.
function BagMediator:JumpTo(index)
    local pitch = self.grid.cellHeight + self.grid.spacingY
    local hidden = self.scroll.Content.Rect.Height - self.grid:GetViewport().Rect.Height
    -- The grid counts a row as scrolled past once its offset from the content's top is too.
    local y = math.max(0, math.min((index // self:Columns()) * pitch - self.grid.cellOffset.Y, hidden))
    self.scroll:StopMovement()
    self.grid:setContentLocalPostion(Vector3.New(0, y, 0))
end

-- The pool cell bound to the index, and the item it holds; nil when no cell shows it.
function BagMediator:CellFor(index)
    local pool = self.grid:GetCellsInPool()
    for i = 0, #pool - 1 do
        local cell = pool[i]:GetComponent(LuaCell)
        if cell.DataIndex == index and pool[i].ActiveSelf then
            return cell, cell.DataObject
        end
    end
    return nil
end

function BagMediator:HandleNotification(name, page)
    if name == N.DETAIL_PAGE then
        self:ShowPageDots(page)
    elseif name == N.SETTINGS_CHANGED then
        self:Refresh()
        self:Bind()
        self:Select(self.selected)
    elseif name == N.SCREEN_SIZE_CHANGE then
        -- Once the canvas has taken the new size: as many columns as now fit, the same items in view.
        Timers.After(100, function() self:Refit() end)
    end
end

function BagMediator:Refit()
    if not IsAlive(self.view) then
        return
    end
    local top = Lists.TopIndex(self.grid)
    self.scroll:StopMovement()
    self.cells = {}
    if Lists.Refit(self.grid, self.design, function(cell) self:WireCell(cell) end) then
        self:Bind()
        self:JumpTo(top)
    end
end

return BagMediator
