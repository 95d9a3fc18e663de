-- The game server's payload layout: little-endian numbers, and strings as an int16 count n
-- followed by the UTF-8 bytes and one zero byte (n counts the zero).
local Codec = {}

function Codec.WriteString(buffer, text)
    buffer:WriteInt16(#text + 1)
    buffer:WriteBytes(text)
    buffer:WriteByte(0)
end

function Codec.ReadString(buffer)
    local count = buffer:ReadInt16()
    if count <= 0 then
        return ""
    end
    local bytes = buffer:ReadBytes(count)
    return bytes:sub(1, count - 1)
end

-- A role as the server writes it in lists and replies.
function Codec.ReadRole(buffer)
    return {
        id = buffer:ReadInt64(),
        name = Codec.ReadString(buffer),
        job = buffer:ReadInt32(),
        level = buffer:ReadInt32(),
    }
end

return Codec
