-- The player's settings, kept in the preference store: music and sound volume, language.
local Class = require("Game.Core.Class")
local Proxy = require("Game.Core.Proxy")
local N = require("Game.Notifications")
local Audio = require("Game.Audio")

local SettingsProxy = Class(Proxy)
SettingsProxy.NAME = "SettingsProxy"
-- The volumes are kept under the host's keys: its sound components read them too.
SettingsProxy.MUSIC_KEY = Audio.MUSIC_KEY
SettingsProxy.SOUND_KEY = Audio.SOUND_KEY
SettingsProxy.LANGUAGE_KEY = "game.language"

function SettingsProxy:Ctor()
    Proxy.Ctor(self, SettingsProxy.NAME)
end

function SettingsProxy:OnRegister()
    if not Preferences.HasKey(SettingsProxy.MUSIC_KEY) then
        Preferences.SetFloat(SettingsProxy.MUSIC_KEY, 0.8)
    end
    self.music = Preferences.GetFloat(SettingsProxy.MUSIC_KEY, 0.8)
    self.sound = Preferences.GetFloat(SettingsProxy.SOUND_KEY, 1.0)
    self.language = Preferences.GetString(SettingsProxy.LANGUAGE_KEY, Localization.DefaultLanguage)
    Localization.SetLanguage(self.language)
end

local function clamp(value)
    return math.max(0, math.min(1, value))
end

-- The music volume is heard at once; effects take the sound volume as they start.
function SettingsProxy:SetMusicVolume(value)
    self.music = clamp(value)
    Preferences.SetFloat(SettingsProxy.MUSIC_KEY, self.music)
    Audio.SetMusicVolume(self.music)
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
    self:SendNotification(N.SETTINGS_CHANGED)
end

return SettingsProxy
