-- The tower: fifty floors, each with the climbers who reached it, fastest first (made from a
-- fixed seed when a floor is first asked for). The player has reached the floors up to `reached`.
local Class = require("Game.Core.Class")
local Proxy = require("Game.Core.Proxy")

local TowerProxy = Class(Proxy)
TowerProxy.NAME = "TowerProxy"
TowerProxy.FLOORS = 50
TowerProxy.CLIMBERS = 2000
TowerProxy.REACHED = 30
local SYLLABLES = { "an", "bo", "ka", "li", "mo", "ra", "si", "ta", "ve", "yu", "zen", "ori", "dai", "lun", "mei", "tor" }

function TowerProxy:Ctor()
    Proxy.Ctor(self, TowerProxy.NAME)
    self.reached = TowerProxy.REACHED
    self.leaders = {}
    self.floors = {}
    for floor = 1, TowerProxy.FLOORS do
        -- Every fifth floor has a boss, drawn with the bag's icons.
        self.floors[floor] = { floor = floor, icon = floor % 5 == 0 and 9 or (floor % 3 == 0 and 13 or 14) }
    end
end

-- The climbers of a floor: { rank, name, seconds }, the fastest first.
function TowerProxy:Leaders(floor)
    local list = self.leaders[floor]
    if list then
        return list
    end
    local seed = 7919 * floor
    local function nextInt(n)
        seed = (seed * 1103515245 + 12345) % 2147483648
        return (seed >> 15) % n
    end
    list = {}
    local seconds = 60 + floor * 20
    for rank = 1, TowerProxy.CLIMBERS do
        local name = SYLLABLES[nextInt(#SYLLABLES) + 1] .. SYLLABLES[nextInt(#SYLLABLES) + 1]
        seconds = seconds + nextInt(4)
        list[rank] = { rank = rank, name = name:sub(1, 1):upper() .. name:sub(2), seconds = seconds }
    end
    self.leaders[floor] = list
    return list
end

return TowerProxy
