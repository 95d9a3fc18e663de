-- Sounds through the host's audio manager when the boot scene has one; silent otherwise.
local Audio = {
    CLICK = "ui_click",
    CHIME = "ui_chime",
    LOBBY_MUSIC = "bgm_lobby",
}

local function manager()
    return AudioManager and AudioManager.instance
end

function Audio.Effect(name)
    local audio = manager()
    if audio then
        audio:SoundEffectPlay(name)
    end
end

function Audio.Music(name, volume)
    local audio = manager()
    if audio then
        audio:PlayBGM(name, volume)
    end
end

return Audio
