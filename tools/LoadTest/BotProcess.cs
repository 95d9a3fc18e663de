using System.Diagnostics;

namespace LoadTest;

/// <summary>
/// One full client as its own process: the app, headless, with the bot script driving it against
/// the given services. Its "BOT:" progress lines are collected.
/// </summary>
public sealed class BotProcess : IDisposable
{
    public const string ProgressPrefix = "BOT:";

    private static readonly System.Text.RegularExpressions.Regex ChatCount = new(@"^BOT: chats sent (\d+), received (\d+)$");

    /// <summary>Time a bot is given to boot and log in before the chat time starts.</summary>
    public static readonly TimeSpan BootTime = TimeSpan.FromSeconds(20);

    /// <summary>Time a bot is given for the rhythm piece it plays after chatting.</summary>
    public static readonly TimeSpan RhythmTime = TimeSpan.FromSeconds(20);

    private readonly Process _process;
    private readonly List<string> _progress = [];

    private BotProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => Collect(e.Data);
        process.ErrorDataReceived += (_, e) => Collect(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The bot's progress lines so far.</summary>
    public IReadOnlyList<string> Progress
    {
        get
        {
            lock (_progress)
            {
                return [.. _progress];
            }
        }
    }

    /// <summary>The bot's own chat messages sent and come back, once it reported them; null before.</summary>
    public (int Sent, int Received)? Chats =>
        Progress.Select(line => ChatCount.Match(line)).Where(m => m.Success).Select(m => ((int, int)?)(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture))).LastOrDefault();

    /// <summary>Starts the app beside this tool (App.dll) with the given settings.</summary>
    public static BotProcess Start(IEnumerable<string> appArguments)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "App.dll"));
        foreach (var argument in appArguments)
        {
            start.ArgumentList.Add(argument);
        }

        return new BotProcess(Process.Start(start) ?? throw new InvalidOperationException("The bot process did not start."));
    }

    /// <summary>The exit code once it ends; a bot still running at the deadline is killed and reads as -1.</summary>
    public async Task<int> WaitAsync(TimeSpan timeout)
    {
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            await _process.WaitForExitAsync(deadline.Token);
            return _process.ExitCode;
        }
        catch (OperationCanceledException)
        {
            _process.Kill(entireProcessTree: true);
            return -1;
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    private void Collect(string? line)
    {
        if (line is not null && line.StartsWith(ProgressPrefix, StringComparison.Ordinal))
        {
            lock (_progress)
            {
                _progress.Add(line);
            }
        }
    }
}
