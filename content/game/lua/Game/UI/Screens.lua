-- The game's screens: prefabs "game/ui/<Name>" shown under one canvas, each with the mediator
-- "<Name>Mediator". One page (login, server list, role creation, lobby) shows at a time;
-- overlays (settings, notice, shop, questions) open over it, each over a blurred snapshot of
-- what was on screen: the canvas is drawn by the main camera, whose image the blur layer takes.
local N = require("Game.Notifications")
local Audio = require("Game.Audio")

local Screens = {
    PREFIX = "game/ui/",
    -- The music of each page; a change fades one piece out and the next in. The rhythm page plays
    -- its own piece, so the music channel falls silent there.
    PAGE_MUSIC = {
        Login = Audio.TITLE_MUSIC,
        ServerList = Audio.TITLE_MUSIC,
        RoleCreate = Audio.TITLE_MUSIC,
        Lobby = Audio.LOBBY_MUSIC,
    },
    root = nil,
    page = nil,
    open = {},
    shown = {},
    overlays = {},
    loading = {},
    -- Frames an overlay waits for its snapshot before it shows anyway (a device without one).
    SNAPSHOT_FRAMES = 30,
}

-- The main camera of the boot scene, or one of the game's own when it runs without it.
local function MainCamera()
    local camera = Camera.Main
    if camera == nil then
        local object = SceneObject.New("GameCamera")
        object.Tag = Camera.MainCameraTag
        camera = object:AddComponent(Camera)
        camera.BackgroundColor = Color.New(0.05, 0.07, 0.13, 1)
        SceneObject.KeepAcrossLoads(object)
    end
    return camera
end

-- The camera looks at the frame one world unit to a pixel, from the frame's middle, so a world
-- position on the game's canvas is a screen pixel as on an overlay (the effects that follow the
-- pointer count on it); a new frame size moves it with the frame.
local function FitToFrame(camera)
    local width, height
    local function fit()
        if Screen.Width ~= width or Screen.Height ~= height then
            width, height = Screen.Width, Screen.Height
            camera.Orthographic = true
            camera.OrthographicSize = height / 2
            camera.Transform.Position = Vector3.New(width / 2, height / 2, -10)
        end
    end
    fit()
    TimerManager.Instance:AddFrameTask(fit, 1, 0)
end

-- A blurred overlay stays hidden until its backdrop shows the snapshot, so the snapshot holds
-- what was under it and not the overlay itself; the others show at once.
local function Reveal(name, view)
    local blur = view:GetComponent(BlurRawImage)
    local group = view:GetComponent(CanvasGroup)
    if blur == nil or group == nil or not blur.isBlur then
        Screens.shown[name] = true
        return
    end
    group.Alpha = 0
    local backdrop = view:GetComponent(RawImage)
    local frames = 0
    local task
    task = TimerManager.Instance:AddFrameTask(function()
        frames = frames + 1
        if not IsAlive(view) or Screens.open[name] ~= view then
            TimerManager.Instance:DelFrameTask(task)
        elseif backdrop.Texture ~= nil or frames > Screens.SNAPSHOT_FRAMES then
            group.Alpha = 1
            Screens.shown[name] = true
            TimerManager.Instance:DelFrameTask(task)
        end
    end, 1, 0)
end

function Screens.Init()
    if Screens.root and IsAlive(Screens.root) then
        return
    end
    local root = SceneObject.New("GameUI", true)
    local canvas = root:AddComponent(Canvas)
    local camera = MainCamera()
    FitToFrame(camera)
    canvas.RenderMode = CanvasRenderMode.Camera
    canvas.WorldCamera = camera
    canvas.SortingOrder = 100
    -- The screens are laid out on a canvas at least 960 x 720 (4:3): expanding keeps that whole
    -- on every window, so a landscape window is always 720 units high and wider ones add width.
    local scaler = root:AddComponent(CanvasScaler)
    scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize
    scaler.ScreenMatchMode = ScreenMatchMode.Expand
    scaler.ReferenceResolution = Vector2.New(960, 720)
    root:AddComponent(GraphicRaycaster)
    SceneObject.KeepAcrossLoads(root)
    if EventSystem.Current == nil then
        SceneObject.KeepAcrossLoads(SceneObject.New("EventSystem"):AddComponent(EventSystem).SceneObject)
    end
    Screens.root = root
end

function Screens.IsOpen(name)
    return Screens.open[name] ~= nil
end

-- Open and drawn: an overlay counts once its backdrop is there.
function Screens.IsShown(name)
    return Screens.shown[name] == true
end

-- Loads and shows the screen; onOpened gets its scene object. Opening an open screen does nothing.
function Screens.Open(facade, name, onOpened, isPage)
    if Screens.open[name] or Screens.loading[name] then
        return
    end
    Screens.loading[name] = true
    local key = Screens.PREFIX .. name
    GameNimboProxy.LoadGameObject(key, function(template)
        Screens.loading[name] = nil
        if template == nil then
            Log.Error("The screen " .. key .. " did not load.")
            return
        end
        if isPage and Screens.page ~= name then
            -- Another page was asked for while this one loaded.
            return
        end
        local view = GameNimboProxy.CreateContentItem(template, Screens.root.Transform)
        view.Name = name
        Screens.open[name] = view
        Reveal(name, view)
        local ok, err = xpcall(facade.RegisterMediator, debug.traceback, facade, name .. "Mediator", view, key)
        if not ok then
            Log.Error("The screen " .. name .. " has no working mediator: " .. tostring(err))
            return
        end
        facade:Notify(N.SCREEN_OPENED, name)
        if onOpened then
            onOpened(view)
        end
    end, true, AssetLevel.Wait)
end

function Screens.Close(facade, name)
    local view = Screens.open[name]
    if view == nil then
        return
    end
    Screens.open[name] = nil
    Screens.shown[name] = nil
    for i = #Screens.overlays, 1, -1 do
        if Screens.overlays[i] == name then
            table.remove(Screens.overlays, i)
        end
    end
    facade:RemoveMediator(name .. "Mediator")
    SceneObject.Destroy(view)
end

-- Registers the open screens' mediators again, as made by their modules now.
function Screens.Reregister(facade)
    for name, view in pairs(Screens.open) do
        if IsAlive(view) then
            facade:RegisterMediator(name .. "Mediator", view, Screens.PREFIX .. name)
        end
    end
end

-- Replaces the current page (and every overlay) with the named one; of pages asked for while
-- loading, the last one wins.
function Screens.ShowPage(facade, name, onOpened)
    for open in pairs(Screens.open) do
        if open ~= name then
            Screens.Close(facade, open)
        end
    end
    Screens.page = name
    Audio.Music(Screens.PAGE_MUSIC[name])
    Screens.Open(facade, name, onOpened, true)
end

-- Opens the screen over the current page; the back key closes overlays newest first.
function Screens.OpenOverlay(facade, name, onOpened)
    if Screens.open[name] == nil and not Screens.loading[name] then
        table.insert(Screens.overlays, name)
    end
    Screens.Open(facade, name, onOpened)
end

-- Closes the newest overlay; false when only the page is up.
function Screens.CloseTop(facade)
    local name = Screens.overlays[#Screens.overlays]
    if name == nil then
        return false
    end
    Screens.Close(facade, name)
    return true
end

return Screens
