-- The screens' virtualised lists: every pool cell is wired once, and when the window's width
-- changes how many cells fit across, the pool is made again from the designed cell size.
local Lists = {}

-- Remembers the list's designed cell size (before the list fits it to the viewport), makes the
-- pool and wires each of its cells.
function Lists.Make(list, wire)
    local design = { cellWidth = list.cellWidth, cellHeight = list.cellHeight, cellOffset = list.cellOffset }
    list:Init()
    design.width = list:GetViewport().Rect.Width
    Lists.WireAll(list, wire)
    return design
end

function Lists.WireAll(list, wire)
    local pool = list:GetCellsInPool()
    for i = 0, #pool - 1 do
        wire(pool[i])
    end
end

-- A new pool when the viewport's width changed: the content goes back to the top, and the caller
-- wires the new cells (through `wire`) and binds its data again. False when nothing changed.
function Lists.Refit(list, design, wire)
    local width = list:GetViewport().Rect.Width
    if width == design.width then
        return false
    end
    design.width = width
    list:ClearLocalCells()
    list.cellWidth, list.cellHeight, list.cellOffset = design.cellWidth, design.cellHeight, design.cellOffset
    list:setContentLocalPostion(Vector3.New(0, 0, 0))
    list:TryInitPool(true)
    Lists.WireAll(list, wire)
    return true
end

-- A cell's parts, found once: `parts` maps a key to { path, component class }, or to { path }
-- for the part's object itself.
function Lists.Widgets(object, parts)
    local transform = object.Transform
    local widgets = {}
    for key, part in pairs(parts) do
        local found = transform:Find(part[1]).SceneObject
        widgets[key] = part[2] and found:GetComponent(part[2]) or found
    end
    return widgets
end

-- The data index bound to the first cell in use (the top-left one in view), 0 when none.
function Lists.TopIndex(list)
    local pool = list:GetCellsInPool()
    return #pool > 0 and pool[0]:GetComponent(LuaCell).DataIndex or 0
end

return Lists
