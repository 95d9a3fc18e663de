-- The lobby: who the player is, the chat, and the way to settings, notice, shop, the rhythm game,
-- the bag, the daily sign-in, the tower, the maze and log-out.
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")
local Audio = require("Game.Audio")
local Hero = require("Game.UI.Hero")

local LobbyMediator = Class(Mediator)
LobbyMediator.CHAT_LINES = 8

function LobbyMediator:ListNotificationInterests()
    return { N.CHAT_MESSAGE, N.SERVER_DISCONNECTED, N.SETTINGS_CHANGED }
end

function LobbyMediator:OnRegister()
    self.chat = self:RetrieveProxy("ChatProxy")
    self:SetUpTrainingYard()
    self.input = self:Find("ChatInput", InputField)
    self:OnClick("SendButton", function(me) me:SendChat(me.input.Text) end)
    self.input.OnSubmit:AddListener(function(text) self:SendChat(text) end)
    self:OnClick("SettingsButton", function(me) me.facade:OpenOverlay("Settings") end)
    self:OnClick("NoticeButton", function(me) me.facade:OpenOverlay("Notice") end)
    self:OnClick("ShopButton", function(me) me.facade:OpenOverlay("Shop") end)
    self:OnClick("BagButton", function(me) me.facade:ShowPage("Bag") end)
    self:OnClick("SignInButton", function(me) me.facade:OpenOverlay("SignIn") end)
    self:OnClick("TowerButton", function(me) me.facade:OpenOverlay("Tower") end)
    self:OnClick("RhythmButton", function(me) me.facade:ShowPage("Rhythm") end)
    self:OnClick("MazeButton", function(me) me.facade:ShowPage("Maze") end)
    self:OnClick("LogoutButton", function(me)
        me.facade:Confirm(Localization.GetString("lobby.logoutQuestion"), Localization.GetString("lobby.logoutBody"), function()
            me:Logout()
        end)
    end)
    self.emojiPanel = self:Find("EmojiPanel")
    self:OnClick("EmojiButton", function(me) me.emojiPanel:SetActive(not me.emojiPanel.ActiveSelf) end)
    local panel = self.emojiPanel.Transform
    for i = 0, panel.ChildCount - 1 do
        local name = panel:GetChild(i).SceneObject.Name
        self:OnClick("EmojiPanel/" .. name, function(me) me:PickEmoji(name) end)
    end
    self:Refresh()
end

-- The player's hero and a sparring partner in another job's clothes: a tap makes one strike,
-- and its blow flashes the other red under a spark.
function LobbyMediator:SetUpTrainingYard()
    local role = self:RetrieveProxy("RoleProxy").current
    local job = role and role.job or 1
    self.spark = self:Find("TrainingYard/Spark")
    self.hero = Hero.New(self, "TrainingYard/Hero", function() self:Strike(self.partner) end)
    self.partner = Hero.New(self, "TrainingYard/Partner", function() self:Strike(self.hero) end)
    self.hero:SetJob(job)
    self.partner:SetJob(job % #Hero.SKINS + 1)
end

function LobbyMediator:Strike(target)
    target:Hurt()
    -- Shown again, the spark plays its burst once more.
    self.spark:SetActive(false)
    self.spark:SetActive(true)
end

function LobbyMediator:Refresh()
    local role = self:RetrieveProxy("RoleProxy").current
    self:SetText("Title", Localization.GetString("lobby.title"))
    self:SetText("RoleName", role and Localization.GetString("lobby.welcome", role.name, role.level) or "")
    self:SetText("SendButton/Label", Localization.GetString("lobby.send"))
    self:SetText("ChatInput/Placeholder", Localization.GetString("lobby.chatPlaceholder"))
    self:SetText("SettingsButton/Label", Localization.GetString("lobby.settings"))
    self:SetText("NoticeButton/Label", Localization.GetString("lobby.notice"))
    self:SetText("ShopButton/Label", Localization.GetString("lobby.shop"))
    self:SetText("LogoutButton/Label", Localization.GetString("lobby.logout"))
    self:SetText("BagButton/Label", Localization.GetString("lobby.bag"))
    self:SetText("SignInButton/Label", Localization.GetString("lobby.signIn"))
    self:SetText("TowerButton/Label", Localization.GetString("lobby.tower"))
    self:SetText("RhythmButton/Label", Localization.GetString("lobby.rhythm"))
    self:SetText("MazeButton/Label", Localization.GetString("lobby.maze"))
    self:SetText("TrainingYard/Hint", Localization.GetString("hero.tapHint"))
    self:SetText("ChatPanel/ChatLog", self.chat:Transcript(LobbyMediator.CHAT_LINES))
    self:SetText("Status", "")
end

function LobbyMediator:Logout()
    self:RetrieveProxy("AccountProxy"):Logout()
    self.facade:ShowPage("Login")
end

-- A picked emoji goes into the chat input as its token, where the chat log will draw it.
function LobbyMediator:PickEmoji(name)
    self.input.Text = self.input.Text .. "sprite[" .. name .. "]"
    self.emojiPanel:SetActive(false)
end

function LobbyMediator:SendChat(text)
    if self.chat:Send(text) then
        self.input.Text = ""
        return true
    end
    return false
end

function LobbyMediator:HandleNotification(name)
    if name == N.CHAT_MESSAGE then
        Audio.Effect(Audio.CHIME)
        self:SetText("ChatPanel/ChatLog", self.chat:Transcript(LobbyMediator.CHAT_LINES))
    elseif name == N.SERVER_DISCONNECTED then
        self:SetText("Status", Localization.GetString("server.disconnected"))
    elseif name == N.SETTINGS_CHANGED then
        self:Refresh()
    end
end

return LobbyMediator
