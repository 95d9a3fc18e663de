-- The gem maze: a small 3D maze (game/maze/MazeWorld) under a perspective camera that the page's
-- script steers. The host turns touches into notifications: one finger pans the map, a pinch
-- (Ctrl+wheel on the desktop) zooms it, a tap picks what lies under it. The camera's limits and
-- speeds live here.
local Class = require("Game.Core.Class")
local Mediator = require("Game.Core.Mediator")
local N = require("Game.Notifications")
local Treasure = require("Game.UI.Treasure")

local MazeMediator = Class(Mediator)

local function clamp(value, low, high)
    return math.max(low, math.min(high, value))
end

MazeMediator.WORLD = "game/maze/MazeWorld"
-- The camera looks down at the focus point from this far along its view, tilted this much.
MazeMediator.PITCH = 55
MazeMediator.DISTANCE = { near = 5, far = 14, start = 9.5, step = 0.75 }
-- World units the focus moves per screen pixel dragged, at the start distance (scaled with it).
MazeMediator.PAN_SPEED = 0.012
-- The focus stays over the maze.
MazeMediator.LIMITS = { left = -3.5, right = 3.5, near = -3.5, far = 3.5 }

function MazeMediator:ListNotificationInterests()
    return { N.MAZE_MOVE, N.MAZE_ZOOM, N.MAZE_CLICK, N.HIT_SCENE_OBJECT, N.SETTINGS_CHANGED }
end

function MazeMediator:OnRegister()
    self.focus = { x = 0, z = -0.5 }
    self.distance = MazeMediator.DISTANCE.start
    self.picked = nil
    self:OnClick("BackButton", function(me) me.facade:ShowPage("Lobby") end)
    self:OnClick("ZoomInButton", function(me) me:Zoom(false) end)
    self:OnClick("ZoomOutButton", function(me) me:Zoom(true) end)
    self:Refresh()
    self.treasure = Treasure.New(self:Find("Coins/Count", Label))
    GameNimboProxy.LoadGameObject(MazeMediator.WORLD, function(template)
        if template == nil or self.view == nil or not IsAlive(self.view) then
            return
        end
        self.world = GameNimboProxy.CreateContentItem(template, nil)
        self.camera = self.world.Transform:Find("MazeCamera")
        self:DrawUnderPage(self.camera:GetComponent(Camera))
        self:PlaceCamera()
    end, true, AssetLevel.Wait)
end

-- The main camera draws the game's canvas (blurred backdrops capture its image), so the maze's
-- camera draws first and the main camera keeps that image and leaves the maze's layers to it.
function MazeMediator:DrawUnderPage(camera)
    local main = Camera.Main
    if main == nil then
        return
    end
    self.mainView = { camera = main, clear = main.ClearFlags, mask = main.CullingMask }
    camera.Depth = main.Depth - 1
    main.ClearFlags = CameraClearFlags.DepthOnly
    main.CullingMask = main.CullingMask & ~camera.CullingMask
end

function MazeMediator:OnRemove()
    self.treasure:Close()
    local view = self.mainView
    if view ~= nil and IsAlive(view.camera) then
        view.camera.ClearFlags = view.clear
        view.camera.CullingMask = view.mask
    end
    self.mainView = nil
    if self.world ~= nil and IsAlive(self.world) then
        SceneObject.Destroy(self.world)
    end
    self.world = nil
end

function MazeMediator:Refresh()
    self:SetText("Title", Localization.GetString("maze.title"))
    self:SetText("Hint", Localization.GetString("maze.hint"))
    self:SetText("BackButton/Label", Localization.GetString("rhythm.lobby"))
    self:SetText("ZoomInButton/Label", "+")
    self:SetText("ZoomOutButton/Label", "-")
    local picked = self.picked and Localization.GetString("maze.picked", Localization.GetString("gem." .. self.picked)) or Localization.GetString("maze.none")
    self:SetText("Picked/Label", picked)
end

function MazeMediator:HandleNotification(name, value)
    if name == N.MAZE_MOVE then
        self:Pan(value)
    elseif name == N.MAZE_ZOOM then
        self:Zoom(value)
    elseif name == N.MAZE_CLICK then
        self.tapFrame = Time.FrameCount
        self:Pick()
    elseif name == N.HIT_SCENE_OBJECT then
        self.hit, self.hitFrame = value, Time.FrameCount
        self:Pick()
    elseif name == N.SETTINGS_CHANGED then
        self:Refresh()
    end
end

-- Dragging pulls the map along under the finger, more per pixel the further the camera is.
function MazeMediator:Pan(delta)
    local speed = MazeMediator.PAN_SPEED * self.distance / MazeMediator.DISTANCE.start
    local limits = MazeMediator.LIMITS
    self.focus.x = clamp(self.focus.x - delta.X * speed, limits.left, limits.right)
    self.focus.z = clamp(self.focus.z - delta.Y * speed, limits.near, limits.far)
    self:PlaceCamera()
end

-- Fingers closer together (out = true) move the camera away, apart bring it closer.
function MazeMediator:Zoom(out)
    local d = MazeMediator.DISTANCE
    local step = out and d.step or -d.step
    self.distance = clamp(self.distance + step, d.near, d.far)
    self:PlaceCamera()
end

function MazeMediator:PlaceCamera()
    if self.camera == nil or not IsAlive(self.camera) then
        return
    end
    local pitch = math.rad(MazeMediator.PITCH)
    self.camera.Position = Vector3.New(self.focus.x, self.distance * math.sin(pitch), self.focus.z - self.distance * math.cos(pitch))
    self.camera.LocalEulerAngles = Vector3.New(MazeMediator.PITCH, 0, 0)
end

-- A tap on a gem's slot lights its ring and spills a chest of coins; a drag that ends over one picks nothing. The tap and
-- what it hit arrive as two notifications, in either order, in one frame or (a click quicker than
-- a frame ends its touch in the next) one apart.
function MazeMediator:Pick()
    local target = self.hit
    if self.tapFrame == nil or self.hitFrame == nil or math.abs(self.tapFrame - self.hitFrame) > 1 or target == nil or not IsAlive(target) then
        return
    end
    self.hit = nil
    local gizmo = target:GetComponent(Maze3dSlotGizmos)
    if gizmo == nil then
        return
    end
    if self.pickedSlot ~= nil and IsAlive(self.pickedSlot) then
        self.pickedSlot.Transform:Find("Highlight").SceneObject:SetActive(false)
    end
    self.pickedSlot = target
    self.picked = gizmo.matchName
    target.Transform:Find("Highlight").SceneObject:SetActive(true)
    self:Refresh()
    self.treasure:Spill()
    self.facade:Notify(N.MAZE_PICKED, self.picked)
end

return MazeMediator
