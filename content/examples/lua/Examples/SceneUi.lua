-- Scene objects and the UI toolkit: a character sheet. The widgets come from the screen's prefab
-- (examples/ui/SceneUi); the row of stars is made here, one scene object per star, and follows
-- the slider. Run it with: dotnet run --project src/App -- --example scene-ui
local Example = require("Examples.Example")

local SceneUi = {
    name = "scene-ui",
    screen = "SceneUi",
    title = "Character sheet",
    caption = "Type a name, set the strength, roll: scene objects, widgets and their events",
    stars = {},
}

function SceneUi:Start(find)
    find("Sheet/NameLabel", Label).Text = "Name"
    find("Sheet/StrengthLabel", Label).Text = "Strength"
    find("Sheet/RollButton/Label", Label).Text = "Roll"
    self.nameField = find("Sheet/NameInput", InputField)
    self.nameField.Text = "Ann"
    self.slider = find("Sheet/StrengthSlider", Slider)
    self.value = find("Sheet/StrengthValue", Label)
    self.result = find("Sheet/Result", Label)
    self.row = find("Sheet/Stars")
    self.starSprite = find("Sheet/StarTemplate", Image).Sprite

    -- A widget's events take Lua functions: the slider reports its new value, the button a click.
    self.slider.OnValueChanged:AddListener(function(value) self:ShowStrength(value) end)
    find("Sheet/RollButton", Button).OnClick:AddListener(function() self:Roll() end)
    self.slider.Value = 0.6
    self:ShowStrength(self.slider.Value)
end

-- One star per fifth of the slider: objects are made and destroyed as the value moves.
function SceneUi:ShowStrength(value)
    local count = math.floor(value * 5 + 0.5)
    self.value.Text = tostring(count)
    while #self.stars < count do
        local star = SceneObject.New("Star" .. (#self.stars + 1), true)
        star.Transform:SetParent(self.row.Transform, false)
        local image = star:AddComponent(Image)
        image.Sprite = self.starSprite
        image.Color = Color.New(1, 0.83, 0.35, 1)
        image.RaycastTarget = false
        star.RectTransform.SizeDelta = Vector2.New(36, 36)
        star.RectTransform.AnchoredPosition = Vector2.New((#self.stars - 2) * 48, 0)
        table.insert(self.stars, star)
    end
    while #self.stars > count do
        SceneObject.Destroy(table.remove(self.stars))
    end
end

-- A roll of two dice plus the strength, written into the sheet.
function SceneUi:Roll()
    local dice = RandomValues.Range(1, 7) + RandomValues.Range(1, 7)
    local total = dice + #self.stars
    local name = self.nameField.Text ~= "" and self.nameField.Text or "The hero"
    self.result.Text = string.format("%s rolls %d + %d = %d", name, dice, #self.stars, total)
    Example.Log("rolled " .. total)
end

-- What --bot does: the slider to the top makes five stars, a roll writes the sheet's result.
SceneUi.tour = {
    { 300, "strength 5", function(self)
        self.slider.Value = 1
        return #self.stars == 5 and self.row.Transform.ChildCount == 5
    end },
    { 300, "rolled", function(self)
        self.nameField.Text = "Bo"
        self:Roll()
        return self.result.Text:find("^Bo rolls %d+ %+ 5 = %d+$") ~= nil
    end },
}

return Example.Run(SceneUi)
