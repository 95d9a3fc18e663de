namespace Engine.Services;

/// <summary>
/// Clipboard text. The platform installs the system clipboard; until then (headless) it is a
/// value kept in memory.
/// </summary>
public static class Clipboard
{
    private static string _memory = string.Empty;
    private static Func<string>? _get;
    private static Action<string>? _set;

    public static string Text
    {
        get => _get is null ? _memory : _get();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_set is null)
            {
                _memory = value;
            }
            else
            {
                _set(value);
            }
        }
    }

    /// <summary>Routes the clipboard to the platform's; null arguments go back to the in-memory one.</summary>
    public static void Use(Func<string>? get, Action<string>? set)
    {
        _get = get;
        _set = set;
    }
}
