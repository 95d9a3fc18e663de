-- What every example shares: the global Facade the host drives, one canvas laid out around
-- 960 x 720 like the sample game's, and the example's screen shown on it. An example's main module
-- is a table of Start (and optionally handlers of the host's notifications) given to Example.Run.
-- To start a game from an example, copy this file and the example's module and screen.
local Example = {
    -- Log lines the gallery's tests (and a curious reader of the log) follow.
    LOG_PREFIX = "EXAMPLE: ",
}

-- The component of the given class on the screen's child at the path; the object without a class.
local function finder(view)
    return function(path, componentClass)
        local found = view.Transform:Find(path)
        if found == nil then
            error("the screen has no '" .. path .. "'")
        end
        if componentClass == nil then
            return found.SceneObject
        end
        return found.SceneObject:GetComponent(componentClass) or error("'" .. path .. "' has no " .. tostring(componentClass))
    end
end

function Example.Log(text)
    Log.Debug(Example.LOG_PREFIX .. text)
end

-- Calls f every frame until the returned stop function is called.
function Example.EveryFrame(f)
    local timer = TimerManager.Instance
    local id = timer:AddFrameTask(f, 1, 0)
    return function() timer:DelFrameTask(id) end
end

-- With --bot the example tours itself the way a player would: `example.tour` is a list of
-- { milliseconds to wait, what the step does, function(example) ... end }. A step that returns
-- false (and a reason) is tried again each frame until it holds, for at most STEP_SECONDS of both
-- game and wall time (downloads and the network keep wall time); one that errors or runs out of
-- time ends the run with "BOT: failed: ...", the last one with "BOT: done".
Example.STEP_SECONDS = 15

local function tour(example)
    local steps = example.tour or {}
    local run
    local function try(index, step)
        local started, startedWall = Time.TimeSinceStart, os.time()
        local stop
        stop = Example.EveryFrame(function()
            local ok, result, why = pcall(step[3], example)
            if ok and result ~= false then
                stop()
                Log.Debug("BOT: " .. step[2])
                run(index + 1)
                return
            end
            local late = Time.TimeSinceStart - started > Example.STEP_SECONDS and os.time() - startedWall > Example.STEP_SECONDS
            if not ok or late then
                stop()
                Log.Debug("BOT: failed: " .. step[2] .. ": " .. tostring(ok and (why or "never held") or result))
            end
        end)
    end
    run = function(index)
        local step = steps[index]
        if step == nil then
            Log.Debug("BOT: done")
            Application.Quit()
            return
        end
        TimerManager.Instance:AddTimeTask(function() try(index, step) end, step[1])
    end
    run(1)
end

local function makeCanvas()
    local root = SceneObject.New("ExampleUI", true)
    local canvas = root:AddComponent(Canvas)
    canvas.SortingOrder = 100
    -- Expanding keeps the whole 960 x 720 area on every window: wider windows add width.
    local scaler = root:AddComponent(CanvasScaler)
    scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize
    scaler.ScreenMatchMode = ScreenMatchMode.Expand
    scaler.ReferenceResolution = Vector2.New(960, 720)
    root:AddComponent(GraphicRaycaster)
    SceneObject.KeepAcrossLoads(root)
    if EventSystem.Current == nil then
        SceneObject.KeepAcrossLoads(SceneObject.New("EventSystem"):AddComponent(EventSystem).SceneObject)
    end
    return root
end

-- example: { name, screen, title, caption, Start(self, find, view), optional notification handlers
-- by name }; example.view is the screen once it shows.
-- Defines the global Facade; the host calls Facade.Instance():Startup() once the scripts are loaded.
function Example.Run(example)
    local facade = {}

    function facade:Startup()
        local canvas = makeCanvas()
        local key = "examples/ui/" .. example.screen
        GameNimboProxy.LoadGameObject(key, function(template)
            if template == nil then
                Log.Error("The example's screen " .. key .. " did not load.")
                return
            end
            local view = GameNimboProxy.CreateContentItem(template, canvas.Transform)
            local find = finder(view)
            -- The title and caption are at the top of the page, or where `heading` says.
            find((example.heading or "") .. "Title", Label).Text = example.title
            find((example.heading or "") .. "Caption", Label).Text = example.caption
            example.view = view
            example:Start(find, view)
            UserCenter.instance:CloseInitPanel()
            Example.Log(example.name .. " ready")
            if BOT_MODE then
                tour(example)
            end
        end, true, AssetLevel.Wait)
    end

    -- The host's notifications: a table with the name first and the payload after it.
    function facade:SendNotification(args)
        local handler = example[args[1]]
        if handler ~= nil then
            handler(example, table.unpack(args, 2, args.n or #args))
        end
    end

    -- Host panels that ask for a mediator get none: the examples wire their screens themselves.
    function facade:RegisterMediator() end
    function facade:RemoveMediator() end
    function facade:RetrieveProxy() return {} end

    Facade = { Instance = function() return facade end }
    Localization = { GetString = function(key) return key end }
    return example
end

return Example
