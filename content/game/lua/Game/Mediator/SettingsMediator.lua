-- Settings over the lobby: music and sound volume sliders and the language.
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
    self:OnClick("CloseButton", function(me) me.facade:CloseScreen("Settings") end)
    self:Refresh()
end

function SettingsMediator:Refresh()
    self:SetText("Title", Localization.GetString("settings.title"))
    self:SetText("MusicLabel", Localization.GetString("settings.music"))
    self:SetText("SoundLabel", Localization.GetString("settings.sound"))
    self:SetText("LanguageButton/Label", Localization.GetString("settings.language", Localization.GetString("language.name")))
    self:SetText("CloseButton/Label", Localization.GetString("common.close"))
end

function SettingsMediator:HandleNotification()
    self:Refresh()
end

return SettingsMediator
