using System.Diagnostics;
using Engine.Diagnostics;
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
        // Off, the profiler costs this one test; the marks below are skipped with it.
        var profiler = _runtime.Profiler.IsRecording ? _runtime.Profiler : null;
        profiler?.BeginFrame();
        AdvanceClock();
        var costs = profiler?.ComponentCosts;
        var systems = profiler?.SystemCosts;
        Run(FramePhase.Input, systems);
        _runtime.MainThread.Drain();
        _runtime.Components.RunStarts();
        RunFixedSteps(_runtime.Time, costs, systems);
        Run(FramePhase.PointerEvents, systems);
        if (costs is null)
        {
            _runtime.Components.RunUpdate();
        }
        else
        {
            _runtime.Components.RunUpdate(costs);
        }

        _runtime.Routines.RunFrame();
        Run(FramePhase.Update, systems);
        if (costs is null)
        {
            _runtime.Components.RunLateUpdate();
        }
        else
        {
            _runtime.Components.RunLateUpdate(costs);
        }

        profiler?.Enter(ProfilePhase.Layout);
        Run(FramePhase.Layout, systems);
        profiler?.Enter(ProfilePhase.Render);
        Run(FramePhase.Render, systems);
        profiler?.Enter(ProfilePhase.Update);
        _runtime.Routines.RunEndOfFrame();
        RunEndOfFrameCallbacks();
        Run(FramePhase.EndOfFrame, systems);
        _runtime.Destruction.RunDeferred();
        profiler?.EndFrame();
    }

    /// <summary>Moves the clock on by the real time since the last frame: scaled and unscaled time, frame count.</summary>
    internal void AdvanceClock()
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
    }

    internal void RunFixedSteps(TimeState time, CostTable? costs = null, CostTable? systems = null)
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
                Run(FramePhase.FixedStep, systems);
                if (costs is null)
                {
                    _runtime.Components.RunFixedUpdate();
                }
                else
                {
                    _runtime.Components.RunFixedUpdate(costs);
                }

                _runtime.Routines.RunFixedStep();
            }
            finally
            {
                time.InFixedStep = false;
            }
        }
    }

    internal void RunEndOfFrameCallbacks()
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

    /// <summary>Runs the systems of a phase in the order added; one that throws is logged and the others still run.</summary>
    internal void RunPhase(FramePhase phase)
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

    /// <summary><see cref="RunPhase(FramePhase)"/> timing each system into <paramref name="costs"/>, while the profiler attributes.</summary>
    internal void RunPhase(FramePhase phase, CostTable costs)
    {
        var list = _systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"in the {phase} phase");
            }

            costs.Add(list[i], Stopwatch.GetTimestamp() - start, SystemName);
        }
    }

    private void Run(FramePhase phase, CostTable? systems)
    {
        if (systems is null)
        {
            RunPhase(phase);
        }
        else
        {
            RunPhase(phase, systems);
        }
    }

    private static string SystemName(object step)
    {
        var method = ((Action)step).Method;
        var owner = method.DeclaringType;

        // Lambdas are named after the method that wrote them; their owner's owner is the system.
        while (owner is { IsNested: true } && owner.Name.StartsWith('<'))
        {
            owner = owner.DeclaringType;
        }

        return method.Name.StartsWith('<') ? $"{owner?.Name} (system)" : $"{owner?.Name}.{method.Name}";
    }
}
