-- The lobby's chat over the game server: what was said since entering, newest last.
local Class = require("Game.Core.Class")
local Proxy = require("Game.Core.Proxy")
local N = require("Game.Notifications")
local Messages = require("Game.Net.Messages")
local Codec = require("Game.Net.Codec")

local ChatProxy = Class(Proxy)
ChatProxy.NAME = "ChatProxy"
ChatProxy.MAX_KEPT = 50
ChatProxy.MAX_BYTES = 512

function ChatProxy:Ctor()
    Proxy.Ctor(self, ChatProxy.NAME)
    self.messages = {}
end

function ChatProxy:ListNotificationInterests()
    return { N.ROLE_ENTERED }
end

function ChatProxy:OnRegister()
    self.net = self.facade:RetrieveProxy("NetProxy")
    self.net:On(Messages.Chat.module, Messages.Chat.message, function(buffer)
        local message = {
            senderId = buffer:ReadInt64(),
            sender = Codec.ReadString(buffer),
            text = Codec.ReadString(buffer),
            time = buffer:ReadInt64(),
        }
        table.insert(self.messages, message)
        if #self.messages > ChatProxy.MAX_KEPT then
            table.remove(self.messages, 1)
        end
        self:SendNotification(N.CHAT_MESSAGE, message)
    end)
end

function ChatProxy:HandleNotification(name)
    if name == N.ROLE_ENTERED then
        self.messages = {}
    end
end

-- Sends the text when the server would take it; false for an empty or too long one.
function ChatProxy:Send(text)
    local trimmed = (text or ""):match("^%s*(.-)%s*$")
    if #trimmed == 0 or #trimmed > ChatProxy.MAX_BYTES then
        return false
    end
    self.net:Send(Messages.Chat.module, Messages.Chat.send, function(w) Codec.WriteString(w, trimmed) end)
    return true
end

-- The last lines as "name: text", oldest first.
function ChatProxy:Transcript(lines)
    local out = {}
    for i = math.max(1, #self.messages - lines + 1), #self.messages do
        local m = self.messages[i]
        table.insert(out, m.sender .. ": " .. m.text)
    end
    return table.concat(out, "\n")
end

return ChatProxy
