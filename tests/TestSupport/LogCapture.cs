using Engine.Services;

namespace TestSupport;

/// <summary>
/// Collects log lines while alive. Lines of every thread by default; with <c>thisThreadOnly</c> only
/// those of the creating thread, so late lines of an earlier test's background work stay out.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly int? _thread;
    private readonly List<LogMessage> _lines = [];

    public LogCapture(bool thisThreadOnly = false)
    {
        _thread = thisThreadOnly ? Environment.CurrentManagedThreadId : null;
        Log.MessageReceived += OnMessage;
    }

    public List<LogMessage> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text);

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(LogMessage message)
    {
        if (_thread is { } thread && Environment.CurrentManagedThreadId != thread)
        {
            return;
        }

        lock (_lines)
        {
            _lines.Add(message);
        }
    }
}
