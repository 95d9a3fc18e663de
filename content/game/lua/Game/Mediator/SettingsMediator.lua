-- Settings over the lobby: music and sound volume sliders, the language, and a screenshot that
-- goes to the player's pictures folder (the status line says where).
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")

local SettingsMediator = Class(Mediator)

function SettingsMediator:ListNotificationInterests()
    return { N.SETTINGS_CHANGED }
end

function SettingsMediator:OnRegister()
    self.settings = self:RetrieveProxy("SettingsProxy")
    self.music = self:Find("MusicSlider", Slider)
    self.sound = self:Find("SoundSlider", Slider)
    self.music.Value = self.settings.music
    self.sound.Value = self.settings.sound
    self.music.OnValueChanged:AddListener(function(value) self.settings:SetMusicVolume(value) end)
    self.sound.OnValueChanged:AddListener(function(value) self.settings:SetSoundVolume(value) end)
    self:OnClick("LanguageButton", function(me) me.settings:SetLanguage(Localization.NextLanguage()) end)
    self:OnClick("ScreenshotButton", SettingsMediator.TakeScreenshot)
    self:SetText("Status", "")
    self:OnClick("CloseButton", function(me) me.facade:CloseScreen("Settings") end)
    self:Refresh()
end

-- What the main camera shows, with the screens over it, as a photo of the player's own.
function SettingsMediator:TakeScreenshot()
    local ok, result = pcall(function()
        local shot = Utils.capture(Camera.Main, 0, 0, Screen.Width, Screen.Height)
        return Utils.SaveImageInPhotoByTexture("screenshot-" .. Time.FrameCount .. ".png", shot)
    end)
    if ok then
        self.savedTo = result
        self:SetText("Status", Localization.GetString("settings.screenshotSaved", result))
    else
        Log.Warning("The screenshot was not saved: " .. tostring(result))
        self:SetText("Status", Localization.GetString("settings.screenshotFailed"))
    end
    return ok
end

function SettingsMediator:Refresh()
    self:SetText("Title", Localization.GetString("settings.title"))
    self:SetText("MusicLabel", Localization.GetString("settings.music"))
    self:SetText("SoundLabel", Localization.GetString("settings.sound"))
    self:SetText("LanguageButton/Label", Localization.GetString("settings.language", Localization.GetString("language.name")))
    self:SetText("ScreenshotButton/Label", Localization.GetString("settings.screenshot"))
    self:SetText("CloseButton/Label", Localization.GetString("common.close"))
end

function SettingsMediator:HandleNotification()
    self:Refresh()
end

return SettingsMediator
