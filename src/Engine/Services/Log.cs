using System.Diagnostics;

namespace Engine.Services;

/// <summary>
/// The process-wide log. Lines go to the console (standard error for errors) and to every listener
/// of <see cref="MessageReceived"/>; a listener that throws is dropped from that line, not the log.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogMessage>? MessageReceived;

    /// <summary>The lowest level written to the console; listeners receive everything.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Debug;

    /// <summary>When false, nothing is written to the console (tests, benchmarks).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Debug(string text) => Write(LogLevel.Debug, text, string.Empty);

    public static void Warning(string text) => Write(LogLevel.Warning, text, string.Empty);

    public static void Error(string text) => Write(LogLevel.Error, text, CurrentStack());

    public static void Exception(Exception exception, string? context = null)
    {
        var text = context is null ? $"{exception.GetType().Name}: {exception.Message}" : $"{exception.GetType().Name} {context}: {exception.Message}";
        Write(LogLevel.Exception, text, exception.StackTrace ?? string.Empty);
    }

    private static void Write(LogLevel level, string text, string stackTrace)
    {
        if (WriteToConsole && level >= ConsoleLevel)
        {
            lock (Gate)
            {
                var writer = level >= LogLevel.Error ? Console.Error : Console.Out;
                writer.WriteLine(level == LogLevel.Debug ? text : $"[{level}] {text}");
            }
        }

        var handlers = MessageReceived;
        if (handlers is null)
        {
            return;
        }

        var message = new LogMessage(level, text, stackTrace);
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<LogMessage>)handler)(message);
            }
            catch (System.Exception e) when (level != LogLevel.Exception)
            {
                Exception(e, "in a log listener");
            }
            catch (System.Exception)
            {
                // A listener failing on an exception line must not recurse.
            }
        }
    }

    private static string CurrentStack() => new StackTrace(2, false).ToString();
}
