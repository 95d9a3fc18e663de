/*
 * Adapts raylib's clipboard calls to the engine's clipboard interface, reading a null result as
 * empty text.
 */
using Engine.Services;
using Raylib_cs;

namespace Engine.Desktop.Services;

/// <summary>The window system's clipboard (text).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
