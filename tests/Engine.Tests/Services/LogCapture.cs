/*
 * Subscribes to the log event on construction and unsubscribes on disposal, so it must be created
 * before the code whose messages a test expects.
 */
using Engine.Services;

namespace Engine.Tests.Services;

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogMessage> _messages = [];

    public LogCapture() => Log.MessageReceived += Add;

    public IReadOnlyList<LogMessage> Messages
    {
        get
        {
            lock (_messages)
            {
                // A copy, so callers can enumerate it while more messages arrive.
                return [.. _messages];
            }
        }
    }

    public void Dispose() => Log.MessageReceived -= Add;

    private void Add(LogMessage message)
    {
        lock (_messages)
        {
            _messages.Add(message);
        }
    }
}
