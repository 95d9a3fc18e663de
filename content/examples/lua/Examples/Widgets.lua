-- The host's UI widgets, all set up in the screen's prefab (examples/ui/Widgets): a heading with
-- spaced letters, a gradient and an outline (TextSpacing, GradientUI, OutlineEx), three jobs'
-- stats as radar charts over a web (Radar), a gem turning through its sprite sheet
-- (UIUVAnimation), and a text that shows sprite[name] tokens as pictures (EmojiText). The script
-- only cross-fades the radars and writes the text. Run it with:
-- dotnet run --project src/App -- --example widgets
local Example = require("Examples.Example")

local Widgets = {
    name = "widgets",
    screen = "Widgets",
    title = "UI widgets",
    caption = "Outlined gradient text, radar charts, a sprite-sheet animation and emoji in text",
    JOBS = { "Swordsman", "Mage", "Archer" },
    AXES = { "STR", "AGI", "INT", "VIT", "SPI", "LUK" },
    CHEERS = { "sprite[smile] Well met!", "sprite[laugh] Onwards!", "sprite[cool] Nothing can stop us" },
    FADE_SECONDS = 0.3,
    job = 1,
    cheers = 0,
}

function Widgets:Start(find)
    -- The emoji index the boot loads; an example started without the boot's preload loads it here.
    if GameNimboProxy.emojiTxt == nil then
        GameNimboProxy.PreLoadEmojiText()
    end
    self.heading = find("Card/Heading", Label)
    self.message = find("Card/Message", EmojiText)
    -- A radar is a graphic: fading one in and another out needs nothing of its own.
    self.radars = {}
    for job, name in ipairs(self.JOBS) do
        self.radars[job] = find("Card/Stats/Radar" .. job, Graphic)
        find("Side/Job" .. job .. "/Label", Label).Text = name
        find("Side/Job" .. job, Button).OnClick:AddListener(function() self:Choose(job) end)
    end
    for axis, name in ipairs(self.AXES) do
        find("Card/Stats/Axis" .. axis, Label).Text = name
    end
    find("Side/CheerButton/Label", Label).Text = "Cheer"
    find("Side/CheerButton", Button).OnClick:AddListener(function() self:Cheer() end)
    self:Choose(1)
    self:Cheer()
end

function Widgets:Choose(job)
    self.job = job
    self.heading.Text = self.JOBS[job]
    for other, radar in ipairs(self.radars) do
        radar:CrossFadeAlpha(other == job and 1 or 0, self.FADE_SECONDS, true)
    end
end

function Widgets:Cheer()
    self.cheers = self.cheers + 1
    self.message.Text = self.CHEERS[(self.cheers - 1) % #self.CHEERS + 1]
end

-- What --bot does: the mage's radar faded in over the others, a cheer written with its picture.
Widgets.tour = {
    { 300, "the swordsman's stats", function(self)
        return self.radars[1].TintColor.A > 0.99 and self.radars[2].TintColor.A < 0.01
    end },
    { 100, "the mage chosen", function(self)
        self:Choose(2)
        return self.heading.Text == "Mage"
    end },
    { 500, "the mage's stats", function(self)
        return self.radars[2].TintColor.A > 0.99 and self.radars[1].TintColor.A < 0.01 and self.radars[3].TintColor.A < 0.01
    end },
    { 100, "cheered", function(self)
        self:Cheer()
        -- The token is laid out as one placeholder the picture is drawn over.
        local laidOut = self.message.emojiText
        return self.message.Text == self.CHEERS[2] and laidOut:find("sprite[", 1, true) == nil and laidOut:find("Onwards!", 1, true) ~= nil
    end },
}

return Example.Run(Widgets)
