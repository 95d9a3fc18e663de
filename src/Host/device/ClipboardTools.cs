/*
 * Hands text to the engine's clipboard, with null copied as empty text; a refusal is logged, not
 * returned.
 */
using Engine.Services;

namespace Host.Device;

/// <summary>Copies text to the system clipboard.</summary>
public static class ClipboardTools
{
    public static void CopyToClipboard(string content)
    {
        if (!Clipboard.SetText(content ?? string.Empty))
        {
            Log.Error("Copy to clipboard failed: this platform has no clipboard.");
        }
    }
}
