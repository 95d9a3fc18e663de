-- Creating a role: a name and one of three jobs; the new role enters the game at once.
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")
local Messages = require("Game.Net.Messages")
local Hero = require("Game.UI.Hero")
local Lists = require("Game.UI.Lists")

local RoleCreateMediator = Class(Mediator)
RoleCreateMediator.STAT_AXES = 6
RoleCreateMediator.STATS_FADE = 0.25

-- The job cards: each job's emblem and colour.
RoleCreateMediator.JOBS = {
    { job = 1, emblem = "剑", colour = Color.New(0.62, 0.22, 0.26, 1) },
    { job = 2, emblem = "法", colour = Color.New(0.24, 0.34, 0.7, 1) },
    { job = 3, emblem = "弓", colour = Color.New(0.2, 0.5, 0.32, 1) },
}

local REASONS = {
    [Messages.Result.InvalidName] = "role.invalidName",
    [Messages.Result.NameTaken] = "role.nameTaken",
    [Messages.Result.TooManyRoles] = "role.tooMany",
}

-- Refusals about the name itself: they no longer apply once another, valid name is typed.
local NAME_REASONS = { ["role.invalidName"] = true, ["role.nameTaken"] = true }

function RoleCreateMediator:ListNotificationInterests()
    return { N.ROLE_CREATE_RESULT, N.ROLE_ENTERED }
end

function RoleCreateMediator:OnRegister()
    self.roles = self:RetrieveProxy("RoleProxy")
    self.name = self:Find("NameInput", InputField)
    self.hero = Hero.New(self, "HeroStage/Hero")
    self.job = 1
    self.cards = {}
    self.list = self:Find("Jobs", ScrollableAreaController)
    self.scroll = self:Find("Jobs", ScrollView)
    Lists.Make(self.list, function(cell) self:WireCard(cell) end)
    self.list:InitializeWithLuaData(RoleCreateMediator.JOBS)
    self.hero:SetJob(self:SelectedJob())
    self.radars = {}
    for job = 1, 3 do
        self.radars[job] = self:Find("Stats/Radar" .. job, Graphic)
    end
    for axis = 1, RoleCreateMediator.STAT_AXES do
        self:SetText("Stats/Axis" .. axis, Localization.GetString("role.stat" .. axis))
    end
    self:ShowStats(self:SelectedJob(), 0)
    self:SetText("HeroStage/Hint", Localization.GetString("hero.tapHint"))
    self:SetText("Title", Localization.GetString("role.title"))
    self:SetText("NameInput/Placeholder", Localization.GetString("role.namePlaceholder"))
    self:SetText("CreateButton/Label", Localization.GetString("role.create"))
    self:ShowStatus(nil)
    self:OnClick("CreateButton", function(me) me:CreateRole(me.name.Text, me:SelectedJob()) end)
    self.name.OnValueChanged:AddListener(function(text) self:NameChanged(text) end)
end

-- Shows the localised reason (nil clears the line) and remembers it.
function RoleCreateMediator:ShowStatus(reason, ...)
    self.reason = reason
    self:SetText("Status", reason and Localization.GetString(reason, ...) or "")
end

function RoleCreateMediator:NameChanged(text)
    if NAME_REASONS[self.reason] and self.roles.CheckName(text) ~= nil then
        self:ShowStatus(nil)
    end
end

function RoleCreateMediator:SelectedJob()
    return self.job
end

-- A card shows its job; a tap chooses it, and a drag on it rolls the list (the card hands its
-- drags to the list's scroll view, and stays as it is while dragged).
function RoleCreateMediator:WireCard(object)
    local card = object:GetComponent(CardItem)
    local widgets = Lists.Widgets(object, { face = { "Face", Image }, rim = { "Face/Rim" }, emblem = { "Face/Emblem", Label }, name = { "Face/Name", Label } })
    self.cards[#self.cards + 1] = widgets
    object:GetComponent(LuaCell):RegistCallBack(function(data)
        widgets.job = data.job
        widgets.face.Color = data.colour
        widgets.emblem.Text = data.emblem
        widgets.name.Text = Localization.GetString("role.job" .. data.job)
        widgets.rim:SetActive(data.job == self.job)
    end)
    card:SetOnPointClick(function() self:ChooseJob(widgets.job) end)
    card:SetOnBeginDrag(function(data)
        card.isInDrag = true
        self.scroll:OnBeginDrag(data)
    end)
    card:SetOnDrag(function(data) self.scroll:OnDrag(data) end)
    card:SetOnEndDrag(function(data)
        card.isInDrag = false
        self.scroll:OnEndDrag(data)
    end)
end

function RoleCreateMediator:ChooseJob(job)
    if job == nil or job == self.job then
        return
    end
    self.job = job
    for _, widgets in ipairs(self.cards) do
        widgets.rim:SetActive(widgets.job == job)
    end
    self:ShowJob(job)
end

-- The hero puts on the job's clothes and takes a few steps in them; the job's stats fade in.
function RoleCreateMediator:ShowJob(job)
    self.hero:SetJob(job)
    self.hero:Walk()
    self:ShowStats(job, RoleCreateMediator.STATS_FADE)
end

-- Each job's chart is drawn once; choosing a job fades its chart in and the others out.
function RoleCreateMediator:ShowStats(job, seconds)
    for other, radar in ipairs(self.radars) do
        radar:CrossFadeAlpha(other == job and 1 or 0, seconds, true)
    end
end

function RoleCreateMediator:CreateRole(name, job)
    local checked, reason = self.roles.CheckName(name)
    if checked == nil then
        self:ShowStatus(reason)
        return false
    end
    self.name.Text = checked
    self:ChooseJob(job)
    self.roles:Create(checked, job)
    return true
end

function RoleCreateMediator:HandleNotification(name, result, role)
    if name == N.ROLE_CREATE_RESULT then
        if result == Messages.Result.Ok then
            self.roles:Enter(role.id)
        else
            self:ShowStatus(REASONS[result] or "role.failed", result)
        end
    elseif name == N.ROLE_ENTERED and result == Messages.Result.Ok then
        self.facade:ShowPage("Lobby")
    end
end

return RoleCreateMediator
