using System.Diagnostics;
using Engine.Rendering;

namespace Engine.Diagnostics;

/// <summary>
/// Measures frames while something asks it to (<see cref="Record"/>: the overlay, a stats file, a
/// profile run). Off, the frame loop tests one flag per frame and nothing else runs. A frame's
/// figures are complete once the next frame begins (its waiting time is known only then), so
/// <see cref="FrameRecorded"/> reports each frame at the start of the next.
/// </summary>
public sealed class FrameProfiler
{
    private readonly Runtime _runtime;
    private int _recorders;
    private int _attributors;
    private bool _inFrame;
    private long _frameStart;
    private long _mark;
    private long _scriptMark;
    private long _frameScriptStart;
    private long _allocatedAtStart;
    private int _collectionsAtStart;
    private ProfilePhase _phase;
    private readonly long[] _phaseTicks = new long[3];
    private long _outsideRender;
    private long _workEnd;
    private FrameStats _pending;
    private bool _hasPending;

    internal FrameProfiler(Runtime runtime) => _runtime = runtime;

    public bool IsRecording => _recorders > 0;

    /// <summary>Whether component hooks, engine systems and script entries are timed one by one as well.</summary>
    public bool IsAttributing => _attributors > 0;

    /// <summary>The last complete frame.</summary>
    public FrameStats Last { get; private set; }

    /// <summary>Raised on the main thread with every complete frame while recording.</summary>
    public event Action<FrameStats>? FrameRecorded;

    /// <summary>Reads the script virtual machine's memory in bytes; the host that runs one sets it.</summary>
    public Func<long>? ScriptMemory { get; set; }

    /// <summary>Component hooks by type, while attributing.</summary>
    public CostTable Components { get; } = new();

    /// <summary>Engine systems of the frame phases, while attributing.</summary>
    public CostTable Systems { get; } = new();

    /// <summary>Script entries (the function or notification a call in ran), while attributing.</summary>
    public CostTable Scripts { get; } = new();

    /// <summary>
    /// Starts recording until the result is disposed; recorders add up, so the overlay and a stats
    /// file can record at once. With <paramref name="attribute"/> the costs are kept one by one too.
    /// </summary>
    public IDisposable Record(bool attribute = false)
    {
        _recorders++;
        if (attribute)
        {
            _attributors++;
        }

        ScriptTime.IsMeasuring = true;
        ScriptTime.Costs = IsAttributing ? Scripts : null;
        return new Recording(this, attribute);
    }

    /// <summary>Time the platform spent on the frame's rendering outside the frame loop (showing it in the window).</summary>
    public void AddRenderTime(long ticks)
    {
        if (_hasPending || _inFrame)
        {
            _outsideRender += ticks;
        }
    }

    internal CostTable? ComponentCosts => IsAttributing ? Components : null;

    internal CostTable? SystemCosts => IsAttributing ? Systems : null;

    internal void BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        Complete(now);
        _inFrame = true;
        _frameStart = now;
        _mark = now;
        _scriptMark = ScriptTime.Ticks;
        _frameScriptStart = _scriptMark;
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        _collectionsAtStart = GC.CollectionCount(0);
        Array.Clear(_phaseTicks);
        _phase = ProfilePhase.Update;
        _outsideRender = 0;
    }

    /// <summary>Closes the phase running and opens <paramref name="phase"/>.</summary>
    internal void Enter(ProfilePhase phase)
    {
        if (!_inFrame)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        var scripts = ScriptTime.Ticks;
        _phaseTicks[(int)_phase] += now - _mark - (scripts - _scriptMark);
        _mark = now;
        _scriptMark = scripts;
        _phase = phase;
    }

    internal void EndFrame()
    {
        if (!_inFrame)
        {
            return;
        }

        Enter(_phase);
        _inFrame = false;
        _workEnd = _mark;
        var render = _runtime.Rendering.Device is IRenderStatistics counted ? counted.Statistics : default;
        _pending = new FrameStats
        {
            Frame = _runtime.Time.FrameCount,
            ScriptsMs = Ms(ScriptTime.Ticks - _frameScriptStart),
            UpdateMs = Ms(_phaseTicks[(int)ProfilePhase.Update]),
            LayoutMs = Ms(_phaseTicks[(int)ProfilePhase.Layout]),
            RenderMs = Ms(_phaseTicks[(int)ProfilePhase.Render]),
            DrawCalls = render.DrawCalls,
            Batches = render.Batches,
            Vertices = render.Vertices,
            AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart,
            Collections = GC.CollectionCount(0) - _collectionsAtStart,
            ScriptMemoryBytes = ScriptMemory?.Invoke() ?? 0,
            SceneObjects = _runtime.Scenes.LiveObjects,
            Textures = Texture.LiveCount,
        };
        _hasPending = true;
    }

    /// <summary>Finishes the frame measured last, now that the next one begins (or recording ends).</summary>
    private void Complete(long now)
    {
        if (!_hasPending)
        {
            return;
        }

        _hasPending = false;
        var frame = now - _frameStart;
        var stats = _pending with
        {
            FrameMs = Ms(frame),
            RenderMs = _pending.RenderMs + Ms(_outsideRender),
            WaitMs = Ms(Math.Max(0, now - _workEnd - _outsideRender)),
        };
        Last = stats;
        FrameRecorded?.Invoke(stats);
    }

    private void Stop(bool attribute)
    {
        _recorders--;
        if (attribute)
        {
            _attributors--;
        }

        ScriptTime.Costs = IsAttributing ? Scripts : null;
        if (_recorders == 0)
        {
            ScriptTime.IsMeasuring = false;
            _inFrame = false;
            _hasPending = false;
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private sealed class Recording(FrameProfiler profiler, bool attribute) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (!_disposed)
            {
                _disposed = true;
                profiler.Stop(attribute);
            }
        }
    }
}
