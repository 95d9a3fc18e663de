namespace Engine.Text;

/// <summary>
/// Where text finds a font file for a character that no content font has. The desktop platform
/// installs a locator backed by the system's font configuration; headless runs may leave it unset.
/// </summary>
public static class SystemFonts
{
    /// <summary>Given a code point, the path of a system font file that has it, or null.</summary>
    public static Func<int, string?>? Locator { get; set; }

    public static string? Find(int codePoint) => Locator?.Invoke(codePoint);
}
