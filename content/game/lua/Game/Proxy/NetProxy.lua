-- The game server connection: connects, sends payloads, answers keep-alives and routes each
-- received message to the handler registered for its module and function.
local Class = require("Game.Core.Class")
local Proxy = require("Game.Core.Proxy")
local N = require("Game.Notifications")
local Messages = require("Game.Net.Messages")
local Codec = require("Game.Net.Codec")

local NetProxy = Class(Proxy)
NetProxy.NAME = "NetProxy"

function NetProxy:Ctor()
    Proxy.Ctor(self, NetProxy.NAME)
    self.handlers = {}
    self.connected = false
end

function NetProxy:ListNotificationInterests()
    return { N.SOCKET_STATE, N.SOCKET_PING, N.RECEIVE_FROM_SERVER }
end

function NetProxy:OnRegister()
    self:On(Messages.System.module, Messages.System.error, function(buffer)
        local module, fn = buffer:ReadUInt16(), buffer:ReadUInt16()
        local code = buffer:ReadInt32()
        local text = Codec.ReadString(buffer)
        Log.Warning("The game server refused " .. module .. "/" .. fn .. ": " .. code .. " " .. text)
        self:SendNotification(N.SERVER_ERROR, module, fn, code)
    end)
end

-- One handler per message; it gets the payload buffer at its start.
function NetProxy:On(module, fn, handler)
    self.handlers[module * 65536 + fn] = handler
end

function NetProxy:Connect(host, port)
    self.host, self.port = host, port
    local manager = MsgManager.instance
    if manager:GetNetClient(Messages.MainSocket) then
        manager:Connect(Messages.MainSocket, host, port, Messages.KeepAliveMs)
    else
        manager:TryCreateNet(Messages.MainSocket, host, port, Messages.KeepAliveMs)
    end
end

function NetProxy:Disconnect()
    MsgManager.instance:CloseConnect(Messages.MainSocket)
end

-- Sends one message; write fills the payload. Dropped by the host while not connected.
function NetProxy:Send(module, fn, write)
    local buffer = ByteBuffer.New()
    if write then
        write(buffer)
    end
    MsgManager.instance:SendMsg(Messages.MainSocket, module, fn, ByteBuffer.New(buffer:ToArray()))
end

function NetProxy:HandleNotification(name, key, a, b, c)
    if key ~= Messages.MainSocket then
        return
    end
    if name == N.SOCKET_STATE then
        self:OnState(a)
    elseif name == N.SOCKET_PING then
        self:Send(Messages.System.module, Messages.System.ping, function(w) w:WriteInt64(os.time() * 1000) end)
    elseif name == N.RECEIVE_FROM_SERVER then
        local handler = self.handlers[a * 65536 + b]
        if handler then
            handler(c)
        end
    end
end

-- The host reports a close found by its frame step twice; the game hears of it once.
function NetProxy:OnState(state)
    if state == Messages.State.Connected then
        self.connected = true
        self:SendNotification(N.SERVER_CONNECTED)
    elseif state == Messages.State.Closed or state == Messages.State.ConnectFailed then
        local was = self.connected or self.connecting
        self.connected, self.connecting = false, false
        if was then
            self:SendNotification(N.SERVER_DISCONNECTED)
        end
    elseif state == Messages.State.Connecting then
        self.connecting = true
    end
end

return NetProxy
