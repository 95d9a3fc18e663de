-- Single inheritance for tables: Class(Base) gives a class whose New(...) calls its Ctor.
local function Class(base)
    local class = {}
    class.__index = class
    if base then
        setmetatable(class, { __index = base })
    end
    class.Super = base

    function class.New(...)
        local object = setmetatable({}, class)
        if object.Ctor then
            object:Ctor(...)
        end
        return object
    end

    return class
end

return Class
