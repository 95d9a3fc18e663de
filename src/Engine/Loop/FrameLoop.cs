using Engine.Scene;
using Engine.Services;

namespace Engine.Loop;

/// <summary>
/// Runs one frame at a time on the main thread, in this order:
/// clock advance; input poll; work posted from other threads; starts of components enabled before
/// this frame; zero or more fixed steps (physics, fixed-step hooks, fixed-step routines); pointer
/// event dispatch; per-frame hooks; routines; engine update systems; late hooks; layout and UI
/// mesh rebuild; rendering; end-of-frame routines and callbacks; deferred destruction.
/// </summary>
public sealed class FrameLoop
{
    private readonly Runtime _runtime;
    private readonly List<Action>[] _systems;
    private List<Action> _endOfFrame = [];
    private List<Action> _endOfFrameRunning = [];
    private double _lastNow;

    internal FrameLoop(Runtime runtime)
    {
        _runtime = runtime;
        _lastNow = runtime.Clock.Now;
        _systems = new List<Action>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < _systems.Length; i++)
        {
            _systems[i] = [];
        }
    }

    /// <summary>Adds an engine system to a phase; systems of one phase run in the order added.</summary>
    public void AddSystem(FramePhase phase, Action step) => _systems[(int)phase].Add(step);

    public void RemoveSystem(FramePhase phase, Action step) => _systems[(int)phase].Remove(step);

    /// <summary>Runs an action once at the end of the current frame (or of the next, when called during it).</summary>
    public void CallAtEndOfFrame(Action action) => _endOfFrame.Add(action);

    /// <summary>Runs one frame; its length is the real time the clock moved since the last frame.</summary>
    public void RunFrame()
    {
        var time = _runtime.Time;
        var now = _runtime.Clock.Now;
        var unscaled = Math.Max(0.0, now - _lastNow);
        _lastNow = now;

        time.FrameCount++;
        time.RealtimeSinceStartup = now;
        time.UnscaledDeltaTime = (float)unscaled;
        time.UnscaledTime += unscaled;
        var scaled = Math.Min(unscaled, time.MaximumDeltaTime) * time.TimeScale;
        time.DeltaTime = (float)scaled;
        time.Time += scaled;

        Run(FramePhase.Input);
        _runtime.MainThread.Drain();
        _runtime.Components.RunStarts();
        RunFixedSteps(time);
        Run(FramePhase.PointerEvents);
        _runtime.Components.RunUpdate();
        _runtime.Routines.RunFrame();
        Run(FramePhase.Update);
        _runtime.Components.RunLateUpdate();
        Run(FramePhase.Layout);
        Run(FramePhase.Render);
        _runtime.Routines.RunEndOfFrame();
        RunEndOfFrameCallbacks();
        Run(FramePhase.EndOfFrame);
        _runtime.Destruction.RunDeferred();
    }

    private void RunFixedSteps(TimeState time)
    {
        var step = time.FixedDeltaTime;
        if (step <= 0f)
        {
            return;
        }

        while (time.FixedTime + step <= time.Time + 1e-9)
        {
            time.FixedTime += step;
            time.InFixedStep = true;
            try
            {
                Run(FramePhase.FixedStep);
                _runtime.Components.RunFixedUpdate();
                _runtime.Routines.RunFixedStep();
            }
            finally
            {
                time.InFixedStep = false;
            }
        }
    }

    private void RunEndOfFrameCallbacks()
    {
        if (_endOfFrame.Count == 0)
        {
            return;
        }

        (_endOfFrameRunning, _endOfFrame) = (_endOfFrame, _endOfFrameRunning);
        foreach (var action in _endOfFrameRunning)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "in an end-of-frame callback");
            }
        }

        _endOfFrameRunning.Clear();
    }

    private void Run(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"in the {phase} phase");
            }
        }
    }
}
