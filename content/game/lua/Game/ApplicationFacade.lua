-- The main module the host runs: defines the global Facade, whose single instance the host
-- drives (Startup, SendNotification, RegisterMediator, RemoveMediator, RetrieveProxy).
require("Localization")
local Class = require("Game.Core.Class")
local CoreFacade = require("Game.Core.Facade")
local Screens = require("Game.UI.Screens")
local N = require("Game.Notifications")

local ApplicationFacade = Class(CoreFacade)
local instance = nil

-- Registered in this order: later proxies look up earlier ones when they register.
local PROXIES = {
    "Game.Proxy.NetProxy",
    "Game.Proxy.SettingsProxy",
    "Game.Proxy.ServerListProxy",
    "Game.Proxy.AccountProxy",
    "Game.Proxy.RoleProxy",
    "Game.Proxy.ChatProxy",
    "Game.Proxy.NoticeProxy",
    "Game.Proxy.PaymentProxy",
    "Game.Proxy.BagProxy",
    "Game.Proxy.SignInProxy",
    "Game.Proxy.TowerProxy",
}

Facade = ApplicationFacade

function ApplicationFacade.Instance()
    if instance == nil then
        instance = ApplicationFacade.New()
    end
    return instance
end

function ApplicationFacade:Startup()
    for _, module in ipairs(PROXIES) do
        self:RegisterProxy(require(module).New())
    end
    self:RegisterMediator("SessionMediator")
    -- The boot loads the emoji index; a game started without the boot loads it here.
    if GameNimboProxy.emojiTxt == nil then
        GameNimboProxy.PreLoadEmojiText()
    end
    Screens.Init()
    self:ShowPage("Login", function()
        UserCenter.instance:CloseInitPanel()
    end)
    if BOT_MODE then
        require("Game.Bot").Start(self)
    end
end

function ApplicationFacade:ShowPage(name, onOpened)
    Screens.ShowPage(self, name, onOpened)
end

function ApplicationFacade:OpenOverlay(name, onOpened)
    Screens.OpenOverlay(self, name, onOpened)
end

-- The back key closes the newest overlay before anything else hears of it.
function ApplicationFacade:SendNotification(args)
    if args[1] == N.CLOSE_TOP then
        Screens.CloseTop(self)
    end
    CoreFacade.SendNotification(self, args)
end

function ApplicationFacade:CloseScreen(name)
    Screens.Close(self, name)
end

-- A script was reloaded in a development run: the open screens get mediators of the new code.
function ApplicationFacade:OnScriptsReloaded(module)
    Screens.Reregister(self)
end

function ApplicationFacade:IsScreenOpen(name)
    return Screens.IsOpen(name)
end

function ApplicationFacade:IsScreenShown(name)
    return Screens.IsShown(name)
end

-- Asks the player a question over whatever is open; onYes runs when the answer is yes.
function ApplicationFacade:Confirm(title, body, onYes)
    self.question = { title = title, body = body, onYes = onYes }
    if Screens.IsOpen("Confirm") then
        self:RetrieveMediator("ConfirmMediator"):Ask(self.question)
    else
        Screens.OpenOverlay(self, "Confirm")
    end
end

return ApplicationFacade
