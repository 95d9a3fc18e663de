namespace Lua;

/// <summary>A Lua error raised in code the host called, with the Lua message and traceback.</summary>
public sealed class LuaScriptException : Exception
{
    private const string TracebackMarker = "\nstack traceback:";

    public LuaScriptException(string luaMessage, string traceback)
        : base(traceback.Length == 0 ? luaMessage : $"{luaMessage}\n{traceback}")
    {
        LuaMessage = luaMessage;
        LuaTraceback = traceback;
    }

    /// <summary>The error value as Lua reports it, with the script position.</summary>
    public string LuaMessage { get; }

    /// <summary>The Lua traceback at the point of the error ("stack traceback: ...").</summary>
    public string LuaTraceback { get; }

    /// <summary>Splits what the message handler produced: the message, then the traceback.</summary>
    internal static LuaScriptException FromHandlerOutput(string text)
    {
        var at = text.IndexOf(TracebackMarker, StringComparison.Ordinal);
        return at < 0
            ? new LuaScriptException(text, string.Empty)
            : new LuaScriptException(text[..at], text[(at + 1)..]);
    }
}
