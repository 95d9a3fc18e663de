-- Delays on the host's frame timer, so script callbacks run on the main thread between frames.
local Timers = {}

function Timers.After(milliseconds, callback)
    local timer = TimerManager.Instance
    if timer == nil then
        Log.Error("No timer in the boot scene; a delayed call is dropped.")
        return nil
    end
    return timer:AddTimeTask(callback, milliseconds)
end

function Timers.Cancel(id)
    if id and TimerManager.Instance then
        TimerManager.Instance:DelTimeTask(id)
    end
end

return Timers
