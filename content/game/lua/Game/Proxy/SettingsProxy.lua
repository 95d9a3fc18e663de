-- The player's settings, kept in the preference store: music and sound volume, language.
local Class = require("Game.Core.Class")
local Proxy = require("Game.Core.Proxy")
local N = require("Game.Notifications")

local SettingsProxy = Class(Proxy)
SettingsProxy.NAME = "SettingsProxy"
SettingsProxy.MUSIC_KEY = "game.musicVolume"
SettingsProxy.SOUND_KEY = "game.soundVolume"
SettingsProxy.LANGUAGE_KEY = "game.language"

function SettingsProxy:Ctor()
    Proxy.Ctor(self, SettingsProxy.NAME)
end

function SettingsProxy:OnRegister()
    self.music = Preferences.GetFloat(SettingsProxy.MUSIC_KEY, 0.8)
    self.sound = Preferences.GetFloat(SettingsProxy.SOUND_KEY, 1.0)
    self.language = Preferences.GetString(SettingsProxy.LANGUAGE_KEY, Localization.DefaultLanguage)
    Localization.SetLanguage(self.language)
    self:Apply()
end

local function clamp(value)
    return math.max(0, math.min(1, value))
end

-- The audio manager is optional: without one the settings are only stored.
function SettingsProxy:Apply()
    local audio = AudioManager and AudioManager.instance
    if audio == nil then
        return
    end
    audio.volumeRate = self.sound
    if audio.bgm then
        audio.bgm.Volume = self.music
    end
end

function SettingsProxy:SetMusicVolume(value)
    self.music = clamp(value)
    Preferences.SetFloat(SettingsProxy.MUSIC_KEY, self.music)
    self:Changed()
end

function SettingsProxy:SetSoundVolume(value)
    self.sound = clamp(value)
    Preferences.SetFloat(SettingsProxy.SOUND_KEY, self.sound)
    self:Changed()
end

function SettingsProxy:SetLanguage(language)
    if not Localization.SetLanguage(language) then
        return false
    end
    self.language = language
    Preferences.SetString(SettingsProxy.LANGUAGE_KEY, language)
    self:Changed()
    return true
end

function SettingsProxy:Changed()
    Preferences.Save()
    self:Apply()
    self:SendNotification(N.SETTINGS_CHANGED)
end

return SettingsProxy
