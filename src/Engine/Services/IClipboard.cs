namespace Engine.Services;

/// <summary>The system clipboard as a platform provides it.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
