-- Tweens: five balls cross their lanes with five eases, there and back for ever; the reward badge
-- plays a sequence (grow in with an overshoot, spin, punch, fade the caption in) at each click.
-- Run it with: dotnet run --project src/App -- --example tweens
local Example = require("Examples.Example")

-- "Tweens" is the host's tween class, so the example's own table takes another name.
local Tweens_ = {
    name = "tweens",
    screen = "Tweens",
    title = "Tweens",
    caption = "The same move with five eases, and a badge played as a sequence",
    EASES = { "Linear", "InOutSine", "OutBack", "OutBounce", "InOutElastic" },
    DISTANCE = 330,
    SECONDS = 1.6,
    plays = 0,
}

function Tweens_:Start(find)
    self.balls = {}
    for _, ease in ipairs(self.EASES) do
        find("Lane" .. ease .. "/Name", Label).Text = ease
        local ball = find("Lane" .. ease .. "/Ball").RectTransform
        local from = ball.AnchoredPosition
        -- A tween of the anchored position: Yoyo comes back the same way, -1 loops for ever.
        local move = TransformTweens.AnchoredMove(ball, Vector2.New(from.X + self.DISTANCE, from.Y), self.SECONDS)
        move.Ease = Ease[ease]
        move.Loops = -1
        move.LoopType = LoopType.Yoyo
        self.balls[ease] = { rect = ball, from = from.X, tween = move }
    end
    self.badge = find("Reward/Badge").RectTransform
    self.badgeText = find("Reward/Badge/Text", Label)
    self.badgeText.Text = "+100"
    find("Reward/PlayButton/Label", Label).Text = "Reward!"
    find("Reward/PlayButton", Button).OnClick:AddListener(function() self:Reward() end)
    self:Reward()
end

-- A sequence runs its tweens one after another (Append) or together (Join); a callback ends it.
function Tweens_:Reward()
    if self.sequence ~= nil then
        self.sequence:Kill(false)
    end
    self.plays = self.plays + 1
    local badge = self.badge
    badge.LocalScale = Vector3.New(0, 0, 1)
    badge.LocalEulerAngles = Vector3.New(0, 0, -90)
    local text = self.badgeText
    local faded = text.Color
    faded.A = 0
    text.Color = faded

    local grow = TransformTweens.Scale(badge, Vector3.New(1, 1, 1), 0.45)
    grow.Ease = Ease.OutBack
    local spin = TransformTweens.LocalRotate(badge, Vector3.New(0, 0, 0), 0.45)
    spin.Ease = Ease.OutCubic
    local show = Tweens.ToAlpha(function() return text.Color end, function(c) text.Color = c end, 1, 0.3)

    local sequence = Tweens.Sequence()
    sequence:Append(grow)
    sequence:Join(spin)
    sequence:Append(TransformTweens.PunchScale(badge, Vector3.New(0.25, 0.25, 0), 0.4, 8, 1))
    sequence:Join(show)
    sequence:AppendCallback(function()
        self.finished = self.plays
        Example.Log("reward shown " .. self.plays)
    end)
    self.sequence = sequence
end

-- What --bot does: every ball on its way, the eases apart, the badge's sequence played to its end.
Tweens_.tour = {
    { 400, "balls moving", function(self)
        for _, ball in pairs(self.balls) do
            if not ball.tween.IsPlaying or ball.rect.AnchoredPosition.X == ball.from then
                return false
            end
        end
        -- At the same moment the eases put their balls in different places.
        return self.balls.Linear.rect.AnchoredPosition.X ~= self.balls.OutBounce.rect.AnchoredPosition.X
    end },
    { 1200, "reward shown", function(self)
        return self.finished == 1 and math.abs(self.badge.LocalScale.X - 1) < 0.01 and self.badgeText.Color.A > 0.99
    end },
    { 100, "reward played again", function(self)
        self:Reward()
        return self.badge.LocalScale.X < 0.5
    end },
    { 1300, "reward shown twice", function(self) return self.finished == 2 end },
}

return Example.Run(Tweens_)
