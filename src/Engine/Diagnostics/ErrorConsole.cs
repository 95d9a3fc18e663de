using System.Collections.Concurrent;
using System.Numerics;
using System.Text;
using Engine.Input;
using Engine.Maths;
using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Engine.Diagnostics;

/// <summary>
/// The errors of a development run on screen: every error the log hears (a script's, with its traceback) appears in
/// a panel at the bottom of the frame while the game goes on; F4 clears it. Lines logged on other threads are taken
/// up at the next frame.
/// </summary>
public sealed class ErrorConsole : Component
{
    public const string ObjectName = "ErrorConsole";
    public const KeyCode ClearKey = KeyCode.F4;

    /// <summary>Errors kept, newest last, and lines shown of each one's traceback.</summary>
    public const int MaxEntries = 6;

    public const int MaxTraceLines = 10;

    private readonly ConcurrentQueue<string> _arrived = new();
    private readonly List<string> _entries = [];
    private RectTransform _panel = null!;
    private Label _label = null!;

    /// <summary>The errors shown, oldest first, each with its traceback.</summary>
    public IReadOnlyList<string> Entries => _entries;

    public bool IsShown => _panel.SceneObject.ActiveSelf;

    public static ErrorConsole Ensure()
    {
        if (SceneObject.Find(ObjectName)?.GetComponent<ErrorConsole>() is { } console)
        {
            return console;
        }

        var (root, panel, label) = OverlayPanel.Create(ObjectName, new Vector2(0, 0), new Vector2(900, 210), 14, new Color(1f, 0.78f, 0.74f));
        panel.AnchorMax = new Vector2(1, 0);
        panel.SizeDelta = new Vector2(-16, 210);
        console = root.AddComponent<ErrorConsole>();
        console._panel = panel;
        console._label = label;
        panel.SceneObject.SetActive(false);
        Log.MessageReceived += console.Hear;
        return console;
    }

    public void Clear()
    {
        _entries.Clear();
        _panel.SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (Input.Input.GetKeyDown(ClearKey))
        {
            Clear();
        }

        if (_arrived.IsEmpty)
        {
            return;
        }

        while (_arrived.TryDequeue(out var entry))
        {
            _entries.Add(entry);
        }

        if (_entries.Count > MaxEntries)
        {
            _entries.RemoveRange(0, _entries.Count - MaxEntries);
        }

        var text = new StringBuilder("Script errors (F4 clears; the game goes on)\n");
        foreach (var entry in _entries)
        {
            text.Append('\n').Append(entry).Append('\n');
        }

        _label.Text = text.ToString();
        _panel.SceneObject.SetActive(true);
    }

    protected override void OnDestroy() => Log.MessageReceived -= Hear;

    private void Hear(LogMessage message)
    {
        if (message.Level < LogLevel.Error)
        {
            return;
        }

        // A script's error carries its traceback in the text; the host's stack adds nothing for it.
        var lines = message.Text.Split('\n');
        var shown = string.Join('\n', lines.Take(MaxTraceLines + 1).Select(l => l.TrimEnd('\r')));
        _arrived.Enqueue(lines.Length > MaxTraceLines + 1 ? shown + "\n\t..." : shown);
    }
}
