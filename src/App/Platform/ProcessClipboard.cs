using Engine.Services;

namespace App.Platform;

/// <summary>A clipboard that lives as long as the process, for runs without a window system.</summary>
public sealed class ProcessClipboard : IClipboard
{
    private string _text = string.Empty;

    public string GetText() => _text;

    public void SetText(string text) => _text = text;
}
