-- Plays the game without a player when the host sets BOT_MODE: logs in as a guest through the
-- SDK, picks the server, creates a role, scrolls the bag to its last item and back, chats (once,
-- or a message a second for BOT_CHAT_SECONDS), plays a rhythm piece with perfect timing,
-- disconnects and closes the game. Each step logs a "BOT:" line; a step that takes too long ends
-- the run with "BOT: failed". The chat count line tells how many of its own messages came back.
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")
local Messages = require("Game.Net.Messages")
local Timers = require("Game.Timers")

local Bot = Class(Mediator)
Bot.NAME = "BotMediator"
Bot.STEP_TIMEOUT_MS = 30000
Bot.SCREENS = { "Login", "ServerList", "RoleCreate", "Lobby", "Bag" }
Bot.CHAT_INTERVAL_MS = 1000
-- Frames for the bag's grid to bind the rows it was scrolled to.
Bot.BAG_SETTLE_MS = 200
-- Time for the last messages to come back before the bot counts them.
Bot.CHAT_SETTLE_MS = 3000
-- The shortest piece.
Bot.RHYTHM_PIECE = 2

function Bot.Start(facade)
    return facade:RegisterMediator(Bot.New(Bot.NAME, nil))
end

function Bot:ListNotificationInterests()
    return {
        N.SCREEN_OPENED, N.SDK_LOGIN_SUCCESS, N.GAME_LOGIN_RESULT, N.ROLE_CREATE_RESULT, N.ROLE_ENTERED, N.CHAT_MESSAGE,
        N.RHYTHM_WINDOW, N.RHYTHM_RESULT, N.SERVER_DISCONNECTED, N.SERVER_ERROR,
    }
end

function Bot:OnRegister()
    self.step = "start"
    self.roleName = string.format("Bot%06d", math.random(0, 999999))
    -- An emoji in every line, so the lobby's chat log lays one out as a player's would.
    self.chatText = "hello from " .. self.roleName .. " sprite[smile]"
    self.chatSeconds = tonumber(BOT_CHAT_SECONDS) or 0
    self.sent = 0
    self.received = 0
    self.heard = {}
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
    UserCenter.instance:CloseApp()
end

function Bot:Chat()
    self.sent = self.sent + 1
    local text = self.chatText .. " #" .. self.sent
    self.heard[text] = false
    self:Mediator("Lobby"):SendChat(text)
end

-- One message a second (on the game's timer) until the chat time is over, then a pause for the
-- last echoes.
function Bot:ChatOn(secondsLeft)
    if self.step ~= "chatting" then
        return
    end
    if secondsLeft > 0 then
        -- Each message starts the step's time again, so a long chat never times out while it works.
        self:Expect("chatting")
        self:Chat()
        Timers.After(Bot.CHAT_INTERVAL_MS, function() self:ChatOn(secondsLeft - 1) end)
    else
        self.step = "settling"
        Timers.Cancel(self.timeout)
        Timers.After(Bot.CHAT_SETTLE_MS, function() self:FinishChat() end)
    end
end

function Bot:FinishChat()
    self:Say(string.format("chats sent %d, received %d", self.sent, self.received))
    self:Expect("playing rhythm")
    require("Game.Mediator.RhythmMediator").piece = Bot.RHYTHM_PIECE
    self.facade:ShowPage("Rhythm")
end

-- A player with perfect timing: a press as each perfect window opens, a held note let go at its end.
function Bot:PlayWindow(lane, kind)
    local rhythm = self:Mediator("Rhythm")
    if kind == AMP_Type.ClickShang or kind == AMP_Type.LongPressShang then
        rhythm:Press(lane)
    elseif kind == AMP_Type.End then
        rhythm:Release(lane)
    end
end

function Bot:Mediator(screen)
    return self.facade:RetrieveMediator(screen .. "Mediator")
end

-- Scrolls the bag to its last item and back to the first; each time the cell bound to the item
-- must show it.
function Bot:CheckBag()
    local bag = self:Mediator("Bag")
    local function check(index, continue)
        bag:JumpTo(index)
        Timers.After(Bot.BAG_SETTLE_MS, function()
            if self.step ~= "checking bag" then
                return
            end
            local cell, item = bag:CellFor(index)
            local shown = cell and cell.SceneObject.Transform:Find("Name").SceneObject:GetComponent(Label).Text
            if cell == nil or item ~= bag.items[index + 1] or shown ~= item.name then
                self:Fail("the bag's cell for item " .. index .. " does not show it")
                return
            end
            self:Say(string.format("bag item %d shown in cell %s", index, cell.SceneObject.Name))
            continue()
        end)
    end
    check(#bag.items - 1, function()
        check(0, function()
            self:Expect("back from bag")
            self.facade:ShowPage("Lobby")
        end)
    end)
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
    elseif screen == "Lobby" and self.step == "entering game" then
        self:Say("in lobby")
        self:Expect("checking bag")
        self.facade:ShowPage("Bag")
    elseif screen == "Bag" and self.step == "checking bag" then
        self:CheckBag()
    elseif screen == "Lobby" and self.step == "back from bag" then
        self:Expect("chatting")
        self:Chat()
        if self.chatSeconds > 0 then
            Timers.After(Bot.CHAT_INTERVAL_MS, function() self:ChatOn(self.chatSeconds) end)
        end
    end
end

function Bot:HandleNotification(name, a, b, c)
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
    elseif name == N.CHAT_MESSAGE and self.heard[a.text] == false then
        self.heard[a.text] = true
        self.received = self.received + 1
        if self.received == 1 then
            self:Say("chat received")
        end
        if self.chatSeconds == 0 and self.step == "chatting" then
            self:FinishChat()
        end
    elseif name == N.RHYTHM_WINDOW and self.step == "playing rhythm" then
        self:PlayWindow(a, b)
    elseif name == N.RHYTHM_RESULT and self.step == "playing rhythm" then
        self:Say(string.format("rhythm %s: score %d of %d", a, b, c))
        self:Expect("disconnecting")
        self.facade:ShowPage("Lobby")
        self.facade:RetrieveProxy("AccountProxy"):Disconnect()
    elseif name == N.SERVER_DISCONNECTED then
        if self.step == "disconnecting" then
            self.step = "done"
            Timers.Cancel(self.timeout)
            self:Say("disconnected")
            self:Say("done")
            UserCenter.instance:CloseApp()
        else
            self:Fail("the server connection was lost while " .. self.step)
        end
    elseif name == N.SERVER_ERROR then
        self:Fail("the server refused a request (" .. tostring(a) .. "/" .. tostring(b) .. ")")
    end
end

return Bot
