-- The socket client against the game server: the host's MsgManager keeps a framed, encrypted TCP
-- connection under a key; the scripts send byte buffers and hear of the connection's states and
-- of each message as notifications. Keep-alives need no login, so this example times them: the
-- server echoes the client's time and adds its own. Run it with:
-- dotnet run --project src/App -- --example socket
local Example = require("Examples.Example")

local Socket = {
    name = "socket",
    screen = "Socket",
    title = "Game server",
    caption = "A TCP connection to the local game server: its clock and the round trip",
    KEY = 1,
    KEEP_ALIVE_MS = 2000,
    -- Module 1 (system), function 1: the keep-alive.
    SYSTEM = 1,
    PING = 1,
    STATES = { "connecting", "connected", "closed", "connect failed" },
    COLOURS = { Color.New(0.95, 0.75, 0.3, 1), Color.New(0.35, 0.85, 0.5, 1), Color.New(0.6, 0.62, 0.7, 1), Color.New(0.9, 0.35, 0.35, 1) },
    replies = 0,
    lines = {},
}

local function now()
    return math.floor(Time.RealtimeSinceStartupAsDouble * 1000)
end

function Socket:Start(find)
    self.lamp = find("Board/Status/Lamp", Image)
    self.state = find("Board/Status/State", Label)
    self.clock = find("Board/Clock", Label)
    self.roundTrip = find("Board/RoundTrip", Label)
    self.log = find("Board/Log/Lines", Label)
    find("Board/ClockCaption", Label).Text = "Server clock (UTC)"
    find("Board/RoundTripCaption", Label).Text = "Round trip"
    self.clock.Text, self.roundTrip.Text = "--:--:--", "-- ms"
    local manager = MsgManager.instance
    self.host, self.port = manager.mainGSIP, manager.mainGSPort
    find("Board/Status/Address", Label).Text = self.host .. ":" .. self.port
    find("Side/PingButton/Label", Label).Text = "Ping"
    find("Side/PingButton", Button).OnClick:AddListener(function() self:Ping() end)
    self.connectLabel = find("Side/ConnectButton/Label", Label)
    find("Side/ConnectButton", Button).OnClick:AddListener(function() self:Toggle() end)
    self:Connect()
end

-- The first connection under a key makes its client; later ones reconnect it.
function Socket:Connect()
    local manager = MsgManager.instance
    if manager:GetNetClient(self.KEY) then
        manager:Connect(self.KEY, self.host, self.port, self.KEEP_ALIVE_MS)
    else
        manager:TryCreateNet(self.KEY, self.host, self.port, self.KEEP_ALIVE_MS)
    end
end

function Socket:Toggle()
    if self.connected then
        MsgManager.instance:CloseConnect(self.KEY)
    else
        self:Connect()
    end
end

-- SendMsg sends the buffer's whole storage: a buffer made from exactly the payload's bytes.
function Socket:Send(fn, write)
    local buffer = ByteBuffer.New()
    write(buffer)
    MsgManager.instance:SendMsg(self.KEY, self.SYSTEM, fn, ByteBuffer.New(buffer:ToArray()))
end

function Socket:Ping()
    self:Send(self.PING, function(b) b:WriteInt64(now()) end)
end

function Socket:Say(text)
    table.insert(self.lines, text)
    if #self.lines > 5 then
        table.remove(self.lines, 1)
    end
    self.log.Text = table.concat(self.lines, "\n")
    Example.Log(text)
end

-- The host's notifications, by name: the key first, then what happened.
Socket["CMD_SOCKET_STATE"] = function(self, key, state)
    if key ~= self.KEY then
        return
    end
    self.connected = state == 2
    self.state.Text = self.STATES[state] or tostring(state)
    self.lamp.Color = self.COLOURS[state] or self.COLOURS[3]
    self.connectLabel.Text = self.connected and "Disconnect" or "Connect"
    self:Say("connection " .. self.state.Text)
end

-- Due every KEEP_ALIVE_MS while connected; a client that stays silent is dropped by the server.
Socket["SOCKET_PING"] = function(self, key)
    if key == self.KEY then
        self:Ping()
    end
end

Socket["CMD_RECEIVE_FROM_SERVER"] = function(self, key, module, fn, buffer)
    if key ~= self.KEY or module ~= self.SYSTEM or fn ~= self.PING then
        return
    end
    local sent, server = buffer:ReadInt64(), buffer:ReadInt64()
    self.replies = self.replies + 1
    self.lastRoundTrip = now() - sent
    self.serverTime = server
    self.roundTrip.Text = self.lastRoundTrip .. " ms"
    self.clock.Text = os.date("!%H:%M:%S", server // 1000) .. string.format(".%03d", server % 1000)
    self:Say("keep-alive answered in " .. self.lastRoundTrip .. " ms")
end

-- What --bot does: connect, a keep-alive answered with the server's clock, a close, a reconnect.
Socket.tour = {
    { 1000, "connected", function(self) return self.connected end },
    { 100, "ping", function(self)
        self.before = self.replies
        self:Ping()
        return true
    end },
    { 600, "answered", function(self)
        -- The server's clock is today's, as milliseconds since 1970.
        return self.replies > self.before and self.lastRoundTrip >= 0 and math.abs(self.serverTime // 1000 - os.time()) < 120
    end },
    { 100, "disconnect", function(self)
        self:Toggle()
        return true
    end },
    { 500, "closed", function(self) return not self.connected and self.state.Text == "closed" end },
    { 100, "reconnect", function(self)
        self:Toggle()
        return true
    end },
    { 1000, "connected again", function(self) return self.connected end },
}

return Example.Run(Socket)
