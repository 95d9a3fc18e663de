/*
 * Subscribes to the log event on construction and stores each message until Dispose unsubscribes,
 * so a test can check what was logged in between.
 */
using Engine.Services;

namespace Host.Tests;

/// <summary>Collects log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Log.MessageReceived += OnMessage;
    }

    public List<LogMessage> Lines { get; } = [];

    public IEnumerable<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text);

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(LogMessage message) => Lines.Add(message);
}
