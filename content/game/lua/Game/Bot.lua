-- Plays the game without a player when the host sets BOT_MODE: logs in as a guest through the
-- SDK, picks the server, creates a role, chats once, disconnects. Each step logs a "BOT:" line;
-- a step that takes too long ends the run with "BOT: failed".
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")
local Messages = require("Game.Net.Messages")
local Timers = require("Game.Timers")

local Bot = Class(Mediator)
Bot.NAME = "BotMediator"
Bot.STEP_TIMEOUT_MS = 30000
Bot.SCREENS = { "Login", "ServerList", "RoleCreate", "Lobby" }

function Bot.Start(facade)
    return facade:RegisterMediator(Bot.New(Bot.NAME, nil))
end

function Bot:ListNotificationInterests()
    return { N.SCREEN_OPENED, N.SDK_LOGIN_SUCCESS, N.GAME_LOGIN_RESULT, N.ROLE_CREATE_RESULT, N.ROLE_ENTERED, N.CHAT_MESSAGE, N.SERVER_DISCONNECTED, N.SERVER_ERROR }
end

function Bot:OnRegister()
    self.step = "start"
    self.roleName = string.format("Bot%06d", math.random(0, 999999))
    self.chatText = "hello from " .. self.roleName
    self:Say("started as " .. self.roleName)
    self:Expect("start")
end

function Bot:Say(text)
    Log.Debug("BOT: " .. text)
end

-- Moves to the step and gives it its time; a step still current when the time is up fails the run.
-- The screen the step waits for may have opened already (observers hear a notification in turn).
function Bot:Expect(step)
    self.step = step
    Timers.Cancel(self.timeout)
    self.timeout = Timers.After(Bot.STEP_TIMEOUT_MS, function()
        if self.step == step then
            self:Fail("no progress while " .. step)
        end
    end)
    for _, screen in ipairs(Bot.SCREENS) do
        if self.step == step and self.facade:IsScreenOpen(screen) then
            self:OnScreen(screen)
        end
    end
end

function Bot:Fail(reason)
    self.step = "failed"
    Timers.Cancel(self.timeout)
    self:Say("failed: " .. reason)
end

function Bot:Mediator(screen)
    return self.facade:RetrieveMediator(screen .. "Mediator")
end

function Bot:OnScreen(screen)
    if screen == "Login" and self.step == "start" then
        self:Expect("logging in")
        self:Mediator("Login"):Login()
    elseif screen == "ServerList" and self.step == "logged in" then
        self:Expect("entering server")
        local server = self.facade:RetrieveProxy("ServerListProxy"):Preferred()
        self:Say("picked server " .. server.host .. ":" .. server.port)
        self:Mediator("ServerList"):ChooseServer(server.id)
    elseif screen == "RoleCreate" and self.step == "entering server" then
        self:Expect("creating role")
        self:Mediator("RoleCreate"):CreateRole(self.roleName, 1)
    elseif screen == "Lobby" and (self.step == "entering game") then
        self:Expect("chatting")
        self:Say("in lobby")
        self:Mediator("Lobby"):SendChat(self.chatText)
    end
end

function Bot:HandleNotification(name, a, b)
    if self.step == "failed" or self.step == "done" then
        return
    end
    if name == N.SCREEN_OPENED then
        self:OnScreen(a)
    elseif name == N.SDK_LOGIN_SUCCESS and self.step == "logging in" then
        self:Say("logged in")
        self:Expect("logged in")
    elseif name == N.GAME_LOGIN_RESULT and a ~= Messages.Result.Ok then
        self:Fail("the game server refused the login with " .. tostring(a))
    elseif name == N.ROLE_CREATE_RESULT then
        if a == Messages.Result.Ok then
            self:Say("role created")
            self:Expect("entering game")
        else
            self:Fail("the role was not created: " .. tostring(a))
        end
    elseif name == N.ROLE_ENTERED and self.step == "entering server" and a == Messages.Result.Ok then
        -- The account already had a role and the server list entered it.
        self:Say("role entered")
        self:Expect("entering game")
    elseif name == N.CHAT_MESSAGE and self.step == "chatting" and a.text == self.chatText then
        self:Say("chat received")
        self:Expect("disconnecting")
        self.facade:RetrieveProxy("AccountProxy"):Disconnect()
    elseif name == N.SERVER_DISCONNECTED then
        if self.step == "disconnecting" then
            self.step = "done"
            Timers.Cancel(self.timeout)
            self:Say("disconnected")
            self:Say("done")
        else
            self:Fail("the server connection was lost while " .. self.step)
        end
    elseif name == N.SERVER_ERROR then
        self:Fail("the server refused a request (" .. tostring(a) .. "/" .. tostring(b) .. ")")
    end
end

return Bot
