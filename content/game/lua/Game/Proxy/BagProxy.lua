-- The player's bag: ten thousand items made from a fixed seed, so the bag is the same on every
-- start. Each item has an icon of the atlas "game/art/items.png" (4 x 4, icon i at column i % 4 and
-- row i // 4 from the top), a kind that follows from the icon, a rarity, a count and stats; names
-- follow the language. Lists by kind and sort order are made once and kept until the names change.
local Class = require("Game.Core.Class")
local Proxy = require("Game.Core.Proxy")
local N = require("Game.Notifications")

local BagProxy = Class(Proxy)
BagProxy.NAME = "BagProxy"
BagProxy.SIZE = 10000
BagProxy.ICONS = 16
BagProxy.KINDS = { "all", "weapon", "armour", "jewel", "potion", "material" }
BagProxy.SORTS = { "rarity", "name", "count" }
BagProxy.PREFIXES = 10
-- The kind of each icon: swords to staves, shields to boots, rings and amulets, potions and
-- scrolls, gems, ores and herbs.
local ICON_KIND = { 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 5, 5, 5, 6, 6, 6 }
-- How often each rarity comes, common to legendary, out of 1000.
local RARITY_ODDS = { 520, 260, 140, 60, 20 }

function BagProxy:Ctor()
    Proxy.Ctor(self, BagProxy.NAME)
    self.items = nil
    self.lists = {}
    self.language = nil
end

function BagProxy:ListNotificationInterests()
    return { N.SETTINGS_CHANGED }
end

-- Made when the bag is first opened.
function BagProxy:Generate()
    self.items = {}
    -- A small linear congruential generator: the same items in every run, whatever else uses math.random.
    local seed = 20240521
    local function nextInt(n)
        seed = (seed * 1103515245 + 12345) % 2147483648
        -- The high bits: the low ones of such a generator repeat in short cycles.
        return (seed >> 15) % n
    end
    for number = 1, BagProxy.SIZE do
        local icon = nextInt(BagProxy.ICONS)
        local kind = ICON_KIND[icon + 1]
        local roll, rarity = nextInt(1000), 1
        while roll >= RARITY_ODDS[rarity] and rarity < #RARITY_ODDS do
            roll = roll - RARITY_ODDS[rarity]
            rarity = rarity + 1
        end
        local stackable = kind >= 5
        self.items[number] = {
            number = number,
            icon = icon,
            kind = kind,
            rarity = rarity,
            prefix = nextInt(BagProxy.PREFIXES) + 1,
            count = stackable and nextInt(999) + 1 or 1,
            power = (nextInt(40) + 10) * rarity,
            weight = (nextInt(50) + 1) / 10,
            value = (nextInt(90) + 10) * rarity * rarity,
        }
    end
    self:Name()
end

-- Names and count texts in the current language; the lists sorted by name go stale.
function BagProxy:Name()
    self.language = Localization.current
    for _, item in ipairs(self.items) do
        item.name = Localization.GetString("item.name", Localization.GetString("item.prefix" .. item.prefix),
            Localization.GetString("item.base" .. item.icon))
        item.countText = item.count > 1 and ("×" .. item.count) or ""
    end
    self.lists = {}
end

function BagProxy:HandleNotification()
    if self.items and self.language ~= Localization.current then
        self:Name()
    end
end

local ORDER = {
    rarity = function(a, b)
        if a.rarity ~= b.rarity then return a.rarity > b.rarity end
        return a.number < b.number
    end,
    name = function(a, b)
        if a.name ~= b.name then return a.name < b.name end
        return a.number < b.number
    end,
    count = function(a, b)
        if a.count ~= b.count then return a.count > b.count end
        return a.number < b.number
    end,
}

-- The items of a kind (1 is every kind) in a sort order (an index of SORTS).
function BagProxy:Items(kind, sort)
    if self.items == nil then
        self:Generate()
    end
    local key = kind .. ":" .. sort
    local list = self.lists[key]
    if list == nil then
        list = {}
        for _, item in ipairs(self.items) do
            if kind == 1 or item.kind == kind then
                list[#list + 1] = item
            end
        end
        table.sort(list, ORDER[BagProxy.SORTS[sort]])
        self.lists[key] = list
    end
    return list
end

-- The part of the icon atlas that shows the icon, half a pixel in from its edges.
function BagProxy.IconRect(icon)
    local cell, inset = 0.25, 0.5 / 384
    local column, row = icon % 4, icon // 4
    return column * cell + inset, 1 - (row + 1) * cell + inset, cell - 2 * inset, cell - 2 * inset
end

return BagProxy
