/*
 * Averages the profiler's frame records into a text panel. Ensure finds or builds the component,
 * and Show opens or closes a recording together with the FrameRecorded subscription. While shown,
 * each completed frame reaches Add, which sums it into _sum and counts it in _frames. OnUpdate
 * watches the key and, once enough time has passed, has Average and Describe turn those sums into
 * the label's text, then starts them over. The panel and label must be set, as Ensure does, before
 * Show is called.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Input;
using Engine.Maths;
using Engine.Scene;
using Engine.UI;

namespace Engine.Diagnostics;

/// <summary>
/// The profiler's figures over the game, toggled with F3: frames per second and the frame's time by share, draw
/// calls, batches and vertices, allocations and collections, script memory, live scene objects and textures. It
/// records only while shown and rewrites its text four times a second, from the averages of the frames between.
/// </summary>
public sealed class ProfilerOverlay : Component
{
    public const string ObjectName = "ProfilerOverlay";
    public const KeyCode ToggleKey = KeyCode.F3;
    private const float RefreshSeconds = 0.25f;

    private readonly StringBuilder _text = new(512);
    private RectTransform _panel = null!;
    private Label _label = null!;
    private IDisposable? _recording;
    /// <summary>
    /// Holds totals for times and counts but only the latest frame number, memory and live counts;
    /// it is reset together with _frames, its divisor.
    /// </summary>
    private FrameStats _sum;
    private int _frames;
    private float _sinceRefresh;

    /// <summary>
    /// The recording handle doubles as the shown flag, so the two cannot disagree.
    /// </summary>
    public bool IsShown => _recording is not null;

    /// <summary>The text shown now.</summary>
    public string Text => _label.Text;

    /// <summary>The overlay of the running game, made hidden the first time.</summary>
    public static ProfilerOverlay Ensure()
    {
        if (SceneObject.Find(ObjectName)?.GetComponent<ProfilerOverlay>() is { } overlay)
        {
            return overlay;
        }

        var (root, panel, label) = OverlayPanel.Create(ObjectName, new Vector2(0, 1), new Vector2(600, 150), 15, new Color(0.85f, 1f, 0.85f));
        overlay = root.AddComponent<ProfilerOverlay>();
        overlay._panel = panel;
        overlay._label = label;
        // Only the child panel is switched off. The component sits on the root, which stays active
        // so that OnUpdate can still see the key.
        panel.SceneObject.SetActive(false);
        return overlay;
    }

    public void Show(bool shown)
    {
        // Without this test a repeated call would open a second recording, lose the first handle
        // and subscribe Add twice.
        if (shown == IsShown)
        {
            return;
        }

        if (shown)
        {
            _recording = Runtime.Current.Profiler.Record();
            Runtime.Current.Profiler.FrameRecorded += Add;
            _label.Text = "measuring...";
        }
        else
        {
            Runtime.Current.Profiler.FrameRecorded -= Add;
            _recording?.Dispose();
            _recording = null;
            // Dropping the partial sums keeps frames from before hiding out of the first average
            // after showing again.
            _sum = default;
            _frames = 0;
        }

        _panel.SceneObject.SetActive(shown);
    }

    protected override void OnUpdate()
    {
        if (Input.Input.GetKeyDown(ToggleKey))
        {
            Show(!IsShown);
        }

        if (!IsShown)
        {
            return;
        }

        _sinceRefresh += Loop.Time.UnscaledDeltaTime;
        // A frame is reported only when the next one begins, so none may have arrived yet; the
        // count test prevents an average over zero frames.
        if (_sinceRefresh >= RefreshSeconds && _frames > 0)
        {
            _sinceRefresh = 0;
            _label.Text = Describe(Average(), _frames);
            _sum = default;
            _frames = 0;
        }
    }

    /// <summary>
    /// Hiding releases the recording and the event subscription, which would otherwise outlive the
    /// component; it does nothing when already hidden.
    /// </summary>
    protected override void OnDestroy() => Show(false);

    /// <summary>The overlay's text for the average of <paramref name="frames"/> frames.</summary>
    internal string Describe(FrameStats s, int frames)
    {
        var c = CultureInfo.InvariantCulture;
        var t = _text.Clear();
        // The rate comes from the mean frame time, not from a mean of rates: frames of 10 and 30
        // ms average 20 ms and show 50 fps.
        t.Append(c, $"{(s.FrameMs > 0 ? 1000 / s.FrameMs : 0):0} fps   {s.FrameMs:0.00} ms a frame ({frames} frames)\n");
        t.Append(c, $"scripts {s.ScriptsMs:0.00}  update {s.UpdateMs:0.00}  layout {s.LayoutMs:0.00}  render {s.RenderMs:0.00}  waiting {s.WaitMs:0.00} ms\n");
        t.Append(c, $"draw calls {s.DrawCalls}   batches {s.Batches}   vertices {s.Vertices}\n");
        t.Append(c, $"allocated {s.AllocatedBytes} B a frame   collections {s.Collections} in {frames}\n");
        t.Append(c, $"Lua memory {s.ScriptMemoryBytes / 1048576.0:0.00} MB\n");
        t.Append(c, $"scene objects {s.SceneObjects}   textures {s.Textures}");
        return t.ToString();
    }

    private void Add(FrameStats s)
    {
        _frames++;
        _sum = new FrameStats
        {
            Frame = s.Frame,
            FrameMs = _sum.FrameMs + s.FrameMs,
            ScriptsMs = _sum.ScriptsMs + s.ScriptsMs,
            UpdateMs = _sum.UpdateMs + s.UpdateMs,
            LayoutMs = _sum.LayoutMs + s.LayoutMs,
            RenderMs = _sum.RenderMs + s.RenderMs,
            WaitMs = _sum.WaitMs + s.WaitMs,
            DrawCalls = _sum.DrawCalls + s.DrawCalls,
            Batches = _sum.Batches + s.Batches,
            Vertices = _sum.Vertices + s.Vertices,
            AllocatedBytes = _sum.AllocatedBytes + s.AllocatedBytes,
            Collections = _sum.Collections + s.Collections,
            ScriptMemoryBytes = s.ScriptMemoryBytes,
            SceneObjects = s.SceneObjects,
            Textures = s.Textures,
        };
    }

    /// <summary>Times and counts per frame; collections summed; memory and live counts as last seen.</summary>
    private FrameStats Average()
    {
        var n = (double)_frames;
        // Fields not listed keep their value from _sum, so collections remain a total. Rounding
        // sends halves to the even number: 5 draw calls over 2 frames give 2.
        return _sum with
        {
            FrameMs = _sum.FrameMs / n,
            ScriptsMs = _sum.ScriptsMs / n,
            UpdateMs = _sum.UpdateMs / n,
            LayoutMs = _sum.LayoutMs / n,
            RenderMs = _sum.RenderMs / n,
            WaitMs = _sum.WaitMs / n,
            DrawCalls = (int)Math.Round(_sum.DrawCalls / n),
            Batches = (int)Math.Round(_sum.Batches / n),
            Vertices = (long)Math.Round(_sum.Vertices / n),
            AllocatedBytes = (long)Math.Round(_sum.AllocatedBytes / n),
        };
    }
}
