using Engine.Services;

namespace App.Running;

/// <summary>
/// Follows the "BOT:" lines of a bot run, so that the run's exit code tells whether the bot got to "BOT: done" and,
/// when it did not, why: the bot's own failure, the run's limit, or what went wrong before the scripts could start it.
/// </summary>
internal sealed class BotWatch : IDisposable
{
    public const string DoneLine = "BOT: done";

    private const string Prefix = "BOT: ";
    private const string FailurePrefix = "BOT: failed: ";

    private readonly Lock _gate = new();
    private string? _lastLine;
    private string? _failure;
    private string? _lastError;
    private bool _done;

    public BotWatch() => Log.MessageReceived += OnMessage;

    public bool Done
    {
        get
        {
            lock (_gate)
            {
                return _done;
            }
        }
    }

    /// <summary>Why the bot is not done; <paramref name="stoppedBy"/> names the run's limit when that ended it.</summary>
    public string Reason(string? stoppedBy)
    {
        lock (_gate)
        {
            var why = (_failure, stoppedBy, _lastLine) switch
            {
                ({ } failure, _, _) => "the bot failed: " + failure,
                (null, { } limit, { } line) => $"{limit} came first (the bot's last line: \"{line}\")",
                (null, { } limit, null) => $"{limit} came before the game's scripts started the bot",
                (null, null, { } line) => $"the game quit after \"{line}\"",
                _ => "the game quit before its scripts started the bot",
            };
            return _lastError is { } error && _failure is null ? $"{why}; the last error logged: {error}" : why;
        }
    }

    public void Dispose() => Log.MessageReceived -= OnMessage;

    // Lines arrive on whichever thread logged them.
    private void OnMessage(LogMessage message)
    {
        var text = message.Text;
        lock (_gate)
        {
            if (text.StartsWith(Prefix, StringComparison.Ordinal))
            {
                _lastLine = text;
                _done |= text == DoneLine;
                if (text.StartsWith(FailurePrefix, StringComparison.Ordinal))
                {
                    _failure ??= text[FailurePrefix.Length..];
                }
            }
            else if (message.Level >= LogLevel.Error)
            {
                var end = text.IndexOf('\n', StringComparison.Ordinal);
                _lastError = end < 0 ? text : text[..end];
            }
        }
    }
}
