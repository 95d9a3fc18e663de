namespace Engine.Services;

/// <summary>One line of the log as listeners receive it.</summary>
public readonly record struct LogMessage(LogLevel Level, string Text, string StackTrace);
