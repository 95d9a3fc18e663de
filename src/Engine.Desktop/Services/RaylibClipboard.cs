using Raylib_cs;

namespace Engine.Desktop.Services;

/// <summary>The window system's clipboard (text).</summary>
public static class RaylibClipboard
{
    public static string Get() => Raylib.GetClipboardText_() ?? string.Empty;

    public static void Set(string text) => Raylib.SetClipboardText(text);
}
