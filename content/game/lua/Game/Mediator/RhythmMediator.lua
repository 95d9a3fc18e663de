-- The rhythm game. A piece is music with a timeline of notes on five lanes: the piece's signals
-- open each note's windows in turn (miss, good, perfect, good, end) and the notes fall onto the
-- hit line in time with the music. Taps and holds come from the pads (mouse) and the keys
-- D F J K L; the scoreboard on the page (ActMusicManager) counts them and shows the combo.
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")
local Audio = require("Game.Audio")
local Timers = require("Game.Timers")

local Kind = AMP_Type

local RhythmMediator = Class(Mediator)
RhythmMediator.PIECES = { "song1", "song2" }
-- The piece the page plays when it opens.
RhythmMediator.piece = 1
RhythmMediator.KEYS = { KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K, KeyCode.L }
RhythmMediator.LANES = 5
RhythmMediator.LANE_STEP = 104
RhythmMediator.HIT_Y = -220
RhythmMediator.TOP_Y = 300
RhythmMediator.NOTE_SIZE = { 92, 30 }
-- A hold let go this close to its end still counts as held.
RhythmMediator.RELEASE_GRACE = 0.12
-- The lobby's music fades out before the piece starts.
RhythmMediator.START_DELAY_MS = 600
RhythmMediator.JUDGEMENT_SECONDS = 0.6
RhythmMediator.BEST_KEY = "game.rhythm.best."

-- One vector for every placement: a new one per note each frame would be garbage every frame.
local at = Vector2.New()

local WINDOWS = {
    [Kind.Miss] = "miss",
    [Kind.ClickZhon] = "good",
    [Kind.LongPressZhon] = "good",
    [Kind.ClickShang] = "perfect",
    [Kind.LongPressShang] = "perfect",
}

local JUDGEMENTS = {
    [Kind.ClickShang] = { key = "rhythm.perfect", count = "perfect", colour = Color.New(1, 0.89, 0.45, 1) },
    [Kind.LongPressShang] = { key = "rhythm.perfect", count = "perfect", colour = Color.New(1, 0.89, 0.45, 1) },
    [Kind.ClickZhon] = { key = "rhythm.good", count = "good", colour = Color.New(0.55, 0.85, 1, 1) },
    [Kind.LongPressZhon] = { key = "rhythm.good", count = "good", colour = Color.New(0.55, 0.85, 1, 1) },
    [Kind.Miss] = { key = "rhythm.miss", count = "miss", colour = Color.New(0.75, 0.75, 0.8, 1) },
}

function RhythmMediator:ListNotificationInterests()
    return { N.SETTINGS_CHANGED }
end

function RhythmMediator:OnRegister()
    self.board = self.view:GetComponent(ActMusicManager)
    self.notes = self:Find("Stage/Notes")
    self.judgement = self:Find("Stage/Judgement", Label)
    self.countIn = self:Find("CountIn")
    self.result = self:Find("Result")
    self.progress = self:Find("Progress/Fill", Image)
    self.effects = { [3] = self:Find("EffectZheng"), [5] = self:Find("EffectShen"), [10] = self:Find("EffectSheng") }
    self.noteSprite = self:Find("Stage/Pad1", Image).Sprite
    self.live = {}
    -- Notes that went are kept hidden and shown again for later ones: a piece makes no objects as it plays.
    self.spare = { Note = {}, Hold = {} }
    self.laneImages = {}
    for lane = 1, RhythmMediator.LANES do
        self.laneImages[lane] = self:Find("Stage/Lane" .. lane, Image)
    end
    self:OnClick("BackButton", function(me) me.facade:ShowPage("Lobby") end)
    self:OnClick("Result/LobbyButton", function(me) me.facade:ShowPage("Lobby") end)
    self:OnClick("Result/AgainButton", function(me) me:Start(me.pieceIndex) end)
    self:OnClick("Result/NextButton", function(me) me:Start(me.pieceIndex % #RhythmMediator.PIECES + 1) end)
    for lane = 1, RhythmMediator.LANES do
        local trigger = self:Find("Stage/Pad" .. lane, EventTrigger)
        trigger:EntryFor(EventKind.PointerDown).Callback:AddListener(function() self:Press(lane) end)
        trigger:EntryFor(EventKind.PointerUp).Callback:AddListener(function() self:Release(lane) end)
    end
    self:Refresh()
    self.frameTask = TimerManager.Instance:AddFrameTask(function() self:Update() end, 1, 0)
    self.startTimer = Timers.After(RhythmMediator.START_DELAY_MS, function() self:Start(RhythmMediator.piece) end)
end

function RhythmMediator:OnRemove()
    Timers.Cancel(self.startTimer)
    TimerManager.Instance:DelFrameTask(self.frameTask)
    self:StopPiece()
end

function RhythmMediator:Refresh()
    self:SetText("BackButton/Label", Localization.GetString("common.back"))
    self:SetText("ScoreLabel", Localization.GetString("rhythm.score"))
    self:SetText("Combo/Caption", Localization.GetString("rhythm.combo"))
    self:SetText("CountIn", Localization.GetString("rhythm.ready"))
    self:SetText("Hint", Localization.GetString("rhythm.hint"))
    self:SetText("EffectZheng/Text", Localization.GetString("rhythm.combo3"))
    self:SetText("EffectShen/Text", Localization.GetString("rhythm.combo5"))
    self:SetText("EffectSheng/Text", Localization.GetString("rhythm.combo10"))
    self:SetText("Result/AgainButton/Label", Localization.GetString("rhythm.again"))
    self:SetText("Result/NextButton/Label", Localization.GetString("rhythm.next"))
    self:SetText("Result/LobbyButton/Label", Localization.GetString("rhythm.lobby"))
    if self.pieceIndex then
        local name = RhythmMediator.PIECES[self.pieceIndex]
        self:SetText("Title", Localization.GetString("rhythm." .. name))
        self:SetText("Best", Localization.GetString("rhythm.best", Preferences.GetInt(RhythmMediator.BEST_KEY .. name, 0)))
    end
end

function RhythmMediator:HandleNotification()
    if self.music then
        self.music.Volume = Audio.MusicVolume()
    end
    self:Refresh()
end

-- Plays a piece from its start: its template is loaded, placed under the page and its timeline played.
function RhythmMediator:Start(index)
    self:StopPiece()
    self.pieceIndex = index
    self.result:SetActive(false)
    self.board:ResetData()
    self.counts = { perfect = 0, good = 0, miss = 0 }
    self.bestCombo = 0
    self.lanes = {}
    for lane = 1, RhythmMediator.LANES do
        self.lanes[lane] = { queue = {} }
    end
    self:Refresh()
    local name = RhythmMediator.PIECES[index]
    GameNimboProxy.LoadGameObject("game/rhythm/act_music_" .. name, function(template)
        if template == nil or not IsAlive(self.view) or self.pieceIndex ~= index or self.player ~= nil then
            return
        end
        self:Begin(template)
    end, true, AssetLevel.Wait)
end

function RhythmMediator:Begin(template)
    self.piece = GameNimboProxy.CreateContentItem(template, self.view.Transform)
    local timeline = self.piece.Transform:Find("TimeLine").SceneObject
    self.player = timeline:GetComponent(TimelinePlayer)
    self.signal = timeline:GetComponent(ActMusicPlayTrackSignal)
    self.player:SetBinding("CountIn", self.countIn)
    self:ReadChart()
    self.signal:AddSignalEvent(function(track, kind) self:OnSignal(track, kind) end)
    self.onStopped = function() self:Finish() end
    self.player:add_Stopped(self.onStopped)
    self.player:Play()
    self.music = timeline:GetComponent(AudioSource)
    self.music.Volume = Audio.MusicVolume()
end

function RhythmMediator:StopPiece()
    if self.player == nil then
        return
    end
    local player = self.player
    self.player = nil
    self.music = nil
    player:remove_Stopped(self.onStopped)
    self.signal:RemoveAllSignalEvent()
    player:Stop()
    SceneObject.Destroy(self.piece)
    for note in pairs(self.live) do
        self:Remove(note)
    end
end

-- Every note of the piece from its timeline's markers, in order per lane: where it appears, its
-- hit time (the middle of its perfect window), where it ends, and whether it is held.
function RhythmMediator:ReadChart()
    self.total = 0
    local tracks = self.player.Asset.Tracks
    for i = 0, tracks.Count - 1 do
        local markers = tracks[i].Markers
        local open = {}
        for j = 0, (markers and markers.Count or 0) - 1 do
            local m = markers[j]
            local lane, kind = m.track, m.type
            local note = open[lane]
            if kind == Kind.Star then
                open[lane] = { lane = lane, star = m.Time, hold = false }
            elseif note then
                if kind == Kind.LongPressZhon or kind == Kind.LongPressShang then
                    note.hold = true
                end
                if WINDOWS[kind] == "perfect" then
                    note.perfect = m.Time
                elseif WINDOWS[kind] == "good" and note.perfect then
                    note.hit = (note.perfect + m.Time) / 2
                elseif kind == Kind.End then
                    note.finish = m.Time
                    note.hit = note.hit or note.perfect or m.Time
                    note.speed = (RhythmMediator.TOP_Y - RhythmMediator.HIT_Y) / math.max(0.1, note.hit - note.star)
                    table.insert(self.lanes[lane].queue, note)
                    self.total = self.total + 1
                    open[lane] = nil
                end
            end
        end
    end
    self.maxScore = self.total * ActMusicManager.TypeSocreShang
end

-- The time the music is heard at now (smooth between the audio device's blocks), else the timeline's.
function RhythmMediator:Now()
    if self.music and self.music.IsPlaying then
        return self.music.OutputTime
    end
    return self.player and self.player.Time or 0
end

function RhythmMediator:OnSignal(track, kind)
    local lane = self.lanes[track]
    if kind == Kind.Star then
        lane.note = table.remove(lane.queue, 1)
        lane.window = nil
        if lane.note then
            self:Spawn(lane.note)
        end
    elseif kind == Kind.End then
        self:Close(track)
    else
        lane.window = WINDOWS[kind]
    end
    self.facade:Notify(N.RHYTHM_WINDOW, track, kind)
end

function RhythmMediator:Spawn(note)
    local colour = self.laneImages[note.lane].Color
    colour.A = 1
    if note.hold then
        -- Made first, so the head draws over it.
        note.body = self:Block("Hold", colour, 0.45)
    end
    note.head = self:Block("Note", colour, 1)
    note.x = (note.lane - 3) * RhythmMediator.LANE_STEP
    self.live[note] = true
    self:Place(note, self:Now())
end

function RhythmMediator:Block(name, colour, alpha)
    local rect = table.remove(self.spare[name])
    local image
    if rect then
        -- Drawn over the notes made before it, as a new one would be.
        rect:SetAsLastSibling()
        rect.SceneObject:SetActive(true)
        image = rect.SceneObject:GetComponent(Image)
    else
        local obj = SceneObject.New(name, true)
        obj.Transform:SetParent(self.notes.Transform, false)
        image = obj:AddComponent(Image)
        image.Sprite = self.noteSprite
        image.Type = ImageType.Sliced
        image.RaycastTarget = false
        rect = obj.RectTransform
        if name == "Hold" then
            rect.Pivot = Vector2.New(0.5, 0)
        end
        rect.SizeDelta = Vector2.New(RhythmMediator.NOTE_SIZE[1], RhythmMediator.NOTE_SIZE[2])
    end
    colour.A = alpha
    image.Color = colour
    return rect
end

-- The note's head falls onto the hit line at its hit time; a held note's head stays on the line
-- while its body runs down into it.
function RhythmMediator:Place(note, now)
    local y = RhythmMediator.HIT_Y + (note.hit - now) * note.speed
    local lane = self.lanes[note.lane]
    if note.hold and lane.holding and lane.note == note then
        y = math.max(y, RhythmMediator.HIT_Y)
    end
    at.X, at.Y = note.x, y
    note.head.AnchoredPosition = at
    if note.body then
        local length = (note.finish - math.max(now, note.hit)) * note.speed
        note.body.AnchoredPosition = at
        at.X, at.Y = RhythmMediator.NOTE_SIZE[1] - 28, math.max(0, length)
        note.body.SizeDelta = at
    end
end

function RhythmMediator:Update()
    if self.player == nil then
        return
    end
    local now = self:Now()
    self.progress.FillAmount = math.min(1, now / self.player.Duration)
    for note in pairs(self.live) do
        self:Place(note, now)
    end
    for lane, key in ipairs(RhythmMediator.KEYS) do
        if Input.GetKeyDown(key) then
            self:Press(lane)
        end
        if Input.GetKeyUp(key) then
            self:Release(lane)
        end
    end
    if self.judgementUntil and now > self.judgementUntil then
        self.judgement.Text = ""
        self.judgementUntil = nil
    end
end

-- A tap (or the start of a hold) is judged by the window its lane's note has open.
function RhythmMediator:Press(lane)
    self:Flash(lane)
    local state = self.lanes and self.lanes[lane]
    local note = state and state.note
    if note == nil or note.judged or state.window == nil then
        return
    end
    local kind = Kind.Miss
    if state.window == "perfect" then
        kind = note.hold and Kind.LongPressShang or Kind.ClickShang
    elseif state.window == "good" then
        kind = note.hold and Kind.LongPressZhon or Kind.ClickZhon
    end
    note.judged = kind
    if note.hold and kind ~= Kind.Miss then
        state.holding = true
        self:Show(kind)
    else
        self:Score(note, kind)
        self:Remove(note)
    end
end

-- Letting go of a hold before its end misses it.
function RhythmMediator:Release(lane)
    local state = self.lanes and self.lanes[lane]
    if state == nil or not state.holding then
        return
    end
    state.holding = false
    local note = state.note
    if note and self:Now() < note.finish - RhythmMediator.RELEASE_GRACE then
        self:Score(note, Kind.Miss)
        self:Remove(note)
    end
end

-- The note's time is up: one never hit is missed, a hold still held counts as pressed.
function RhythmMediator:Close(lane)
    local state = self.lanes[lane]
    local note = state.note
    if note then
        if not note.judged then
            self:Score(note, Kind.Miss)
        elseif note.hold then
            self:Score(note, state.holding and note.judged or Kind.Miss)
        end
        self:Remove(note)
    end
    state.note = nil
    state.window = nil
    state.holding = false
end

function RhythmMediator:Score(note, kind)
    if note.scored then
        return
    end
    note.scored = true
    self.board:OnNoteClick(kind)
    local judgement = JUDGEMENTS[kind]
    self.counts[judgement.count] = self.counts[judgement.count] + 1
    self.bestCombo = math.max(self.bestCombo, self.board.doubleHit)
    self:Show(kind)
    local effect = self.effects[self.board.doubleHit]
    if effect and judgement.count == "perfect" then
        self:Pop(effect)
    end
end

function RhythmMediator:Show(kind)
    local judgement = JUDGEMENTS[kind]
    self.judgement.Text = Localization.GetString(judgement.key)
    self.judgement.Color = judgement.colour
    self.judgementUntil = self:Now() + RhythmMediator.JUDGEMENT_SECONDS
end

-- The scoreboard switched the combo banner on again; it grows in and fades away.
function RhythmMediator:Pop(effect)
    local group = effect:GetComponent(CanvasGroup)
    group.Alpha = 1
    effect.Transform.LocalScale = Vector3.New(1.4, 1.4, 1)
    DoTweenProxy.DoLocalScale(effect, Vector3.New(1, 1, 1), 0.25)
    DoTweenProxy.DoCanvasGroupAlpha(group, 0, 1.2, function() effect:SetActive(false) end)
end

function RhythmMediator:Flash(lane)
    local image = self:Find("Stage/Flash" .. lane, Image)
    local colour = image.Color
    colour.A = 0.9
    image.Color = colour
    local clear = Color32.New(math.floor(colour.R * 255), math.floor(colour.G * 255), math.floor(colour.B * 255), 0)
    DoTweenProxy.TweenToColor(image, clear, 0.25)
end

function RhythmMediator:Remove(note)
    if self.live[note] then
        self.live[note] = nil
        self:Spare("Note", note.head)
        if note.body then
            self:Spare("Hold", note.body)
        end
    end
end

function RhythmMediator:Spare(name, rect)
    rect.SceneObject:SetActive(false)
    table.insert(self.spare[name], rect)
end

-- The piece has played to its end: the result, a best score kept per piece.
function RhythmMediator:Finish()
    if self.player == nil or not IsAlive(self.view) then
        return
    end
    local name = RhythmMediator.PIECES[self.pieceIndex]
    local score = self.board.score
    local key = RhythmMediator.BEST_KEY .. name
    local best = Preferences.GetInt(key, 0)
    local record = Localization.GetString("rhythm.best", best)
    if score > best then
        record = Localization.GetString("rhythm.newBest")
        Preferences.SetInt(key, score)
    end
    local share = self.maxScore > 0 and score / self.maxScore or 0
    local rank = share >= 0.95 and "S" or share >= 0.8 and "A" or share >= 0.6 and "B" or "C"
    local counts = self.counts
    local get = Localization.GetString
    self:SetText("Result/ResultTitle", get("rhythm.result", get("rhythm." .. name)))
    self:SetText("Result/Rank", rank)
    self:SetText("Result/ResultScore", get("rhythm.resultScore", score, self.maxScore))
    local detail = get("rhythm.resultDetail", counts.perfect, counts.good, counts.miss, self.bestCombo, record)
    self:SetText("Result/ResultDetail", detail)
    self:Refresh()
    self.result:SetActive(true)
    self.facade:Notify(N.RHYTHM_RESULT, name, score, self.maxScore)
end

return RhythmMediator
