using Engine.Text;

namespace Platform.Desktop.Dialogs;

/// <summary>
/// The font of the dialogs: a system font that has Chinese, since the publisher's texts are Chinese
/// and the game's content fonts may not be loaded yet; the content default when none is found.
/// </summary>
public static class DialogFont
{
    private static string? _loadedPath;
    private static Font? _font;

    public static Font? Get()
    {
        var path = SystemFonts.Find('中');
        if (path is null)
        {
            return Font.Default;
        }

        if (path != _loadedPath)
        {
            _font = Font.FromFile(path);
            _loadedPath = path;
        }

        return _font;
    }
}
