-- The game's sounds and music through the host's audio manager (on the boot scene). Volumes come
-- from the player's settings, kept under the host's audio keys, so the host's sound components
-- (button clicks, the shop's mood music, the result fanfare) follow the same sliders.
local Audio = {
    CLICK = "common_click",
    CLOSE = "common_close",
    CHIME = "ui_chime",
    TITLE_MUSIC = "bgm_title",
    LOBBY_MUSIC = "bgm_lobby",
    MUSIC_KEY = "PREFS_KEY_FLOAT_VOLUME_BGM",
    SOUND_KEY = "PREFS_KEY_FLOAT_VOLUME_SOUND",
    FADE_OUT_SECONDS = 0.5,
    wanted = nil,
    fading = nil,
}

function Audio.MusicVolume()
    return Preferences.GetFloat(Audio.MUSIC_KEY, 1) * Preferences.GetInt("PREFS_KEY_BOOL_OPEN_BGM", 1)
end

function Audio.SoundVolume()
    return Preferences.GetFloat(Audio.SOUND_KEY, 1) * Preferences.GetInt("PREFS_KEY_BOOL_OPEN_SOUND", 1)
end

function Audio.Effect(name)
    AudioManager.instance:SoundEffectPlay(name, true, Audio.SoundVolume())
end

-- Changes the music: the piece playing fades out, then the new one fades in (the manager fades
-- in); nil fades to silence. Asking for the piece already playing or coming changes nothing.
function Audio.Music(name)
    local audio = AudioManager.instance
    if name == Audio.wanted and (Audio.fading ~= nil or audio.curBGM == name) then
        return
    end
    Audio.wanted = name
    local function start()
        Audio.fading = nil
        if Audio.wanted == nil then
            audio:StopBGM()
        elseif audio.curBGM ~= Audio.wanted then
            audio:PlayBGM(Audio.wanted, Audio.MusicVolume())
        end
    end
    if Audio.fading ~= nil then
        return
    end
    local bgm = audio.bgm
    if audio.curBGM == nil or bgm.Volume <= 0 then
        start()
        return
    end
    local function volume() return bgm.Volume end
    local function setVolume(v) bgm.Volume = v end
    Audio.fading = Tweens.To(volume, setVolume, 0, Audio.FADE_OUT_SECONDS)
    Audio.fading.Completed = start
end

-- Applies a new music volume at once to the music channel (and to where its fade-in heads) and
-- to the mood channel. Music of its own (a rhythm piece) follows the settings-changed notification.
function Audio.SetMusicVolume(volume)
    local audio = AudioManager.instance
    audio._curVolume = volume
    audio._curMoodVolume = volume
    if Audio.fading == nil then
        audio.bgm.Volume = volume
    end
    audio.bgmMood.Volume = volume
end

return Audio
