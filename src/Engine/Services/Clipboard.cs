namespace Engine.Services;

/// <summary>The system clipboard; null <see cref="Backend"/> means this platform has none (headless runs).</summary>
public static class Clipboard
{
    public static IClipboard? Backend { get; set; }

    public static bool IsAvailable => Backend is not null;

    public static string GetText() => Backend?.GetText() ?? string.Empty;

    /// <summary>Puts text on the clipboard; false when there is no clipboard.</summary>
    public static bool SetText(string text)
    {
        if (Backend is null)
        {
            return false;
        }

        Backend.SetText(text);
        return true;
    }
}
