-- Audio and the timeline: a piece of the rhythm game (game/rhythm/act_music_song1) is a prefab
-- whose TimelinePlayer plays the music and fires signals on five tracks; each signal at a note's
-- beat flashes that track's pad. A sound effect plays over it, and the slider sets the music's
-- volume. Run it with: dotnet run --project src/App -- --example audio-timeline
local Example = require("Examples.Example")

local AudioTimeline = {
    name = "audio-timeline",
    screen = "AudioTimeline",
    title = "Audio and the timeline",
    caption = "The timeline's signals light the pads on the music's beat",
    PIECE = "game/rhythm/act_music_song1",
    -- The signal at the middle of a note's window: the beat itself.
    BEATS = { [AMP_Type.ClickShang] = true, [AMP_Type.LongPressShang] = true },
    flashes = 0,
}

function AudioTimeline:Start(find)
    self.pads = {}
    for i = 1, 5 do
        self.pads[i] = find("Stage/Pad" .. i).RectTransform
    end
    self.fill = find("Stage/Progress/Fill", Image)
    self.clock = find("Stage/Clock", Label)
    self.signals = find("Stage/Signals", Label)
    self.playLabel = find("Side/PlayButton/Label", Label)
    find("Side/PlayButton", Button).OnClick:AddListener(function() self:Toggle() end)
    find("Side/ChimeButton/Label", Label).Text = "Chime"
    -- The host's audio manager plays short sounds by their content key.
    find("Side/ChimeButton", Button).OnClick:AddListener(function() AudioManager.instance:SoundEffectPlay("ui_chime") end)
    find("Side/VolumeLabel", Label).Text = "Music volume"
    self.volume = find("Side/VolumeHolder/VolumeSlider", Slider)
    self.volume.OnValueChanged:AddListener(function(value) self:SetVolume(value) end)
    self.signals.Text = "Signals: 0"
    Example.EveryFrame(function() self:ShowTime() end)
    self:Play()
end

function AudioTimeline:Play()
    self.playLabel.Text = "Stop"
    GameNimboProxy.LoadGameObject(self.PIECE, function(template)
        if template == nil or self.piece ~= nil then
            return
        end
        self.piece = GameNimboProxy.CreateContentItem(template, self.view.Transform)
        local timeline = self.piece.Transform:Find("TimeLine").SceneObject
        self.player = timeline:GetComponent(TimelinePlayer)
        -- Signals arrive as (track, kind) while the timeline plays.
        timeline:GetComponent(ActMusicPlayTrackSignal):AddSignalEvent(function(track, kind) self:OnSignal(track, kind) end)
        self.player:add_Stopped(function() self:Stopped() end)
        self.player:Play()
        self.music = timeline:GetComponent(AudioSource)
        self:SetVolume(self.volume.Value)
    end, true, AssetLevel.Wait)
end

function AudioTimeline:Toggle()
    if self.player ~= nil then
        self.player:Stop()
    else
        self:Play()
    end
end

function AudioTimeline:Stopped()
    self.playLabel.Text = "Play"
    SceneObject.Destroy(self.piece)
    self.piece, self.player, self.music = nil, nil, nil
end

function AudioTimeline:SetVolume(value)
    if self.music ~= nil then
        self.music.Volume = value
    end
end

function AudioTimeline:OnSignal(track, kind)
    if not self.BEATS[kind] then
        return
    end
    self.flashes = self.flashes + 1
    self.signals.Text = "Signals: " .. self.flashes .. " (last on track " .. track .. ")"
    local pad = self.pads[track]
    pad.LocalScale = Vector3.New(1.25, 1.25, 1)
    TransformTweens.Scale(pad, Vector3.New(1, 1, 1), 0.25).Ease = Ease.OutQuad
end

function AudioTimeline:ShowTime()
    local now = self.player and self.player.Time or 0
    local length = self.player and self.player.Duration or 0
    self.fill.FillAmount = length > 0 and now / length or 0
    self.clock.Text = string.format("%.1f / %.1f s", now, length)
end

-- What --bot does: the music runs on its clock, the beats' signals flash pads, a stop ends it.
AudioTimeline.tour = {
    { 500, "the piece plays", function(self)
        return self.player ~= nil and self.player.IsPlaying and self.music ~= nil and self.music.IsPlaying
    end },
    { 5000, "beats signalled", function(self) return self.flashes > 0 and self.player.Time > 4 end },
    { 100, "volume set", function(self)
        self.volume.Value = 0.4
        return math.abs(self.music.Volume - 0.4) < 0.001
    end },
    { 100, "stopped", function(self)
        self:Toggle()
        return true
    end },
    { 200, "silent again", function(self) return self.player == nil and self.playLabel.Text == "Play" end },
}

return Example.Run(AudioTimeline)
