using Engine.Text;

namespace TestSupport;

/// <summary>The UI font the sample content ships (the boot's <c>boot/font</c>), read straight from the repository.</summary>
public static class BundledFont
{
    public static string Path { get; } = RepositoryFolder.Combine("content", "boot", "fonts", "NotoSansCJKsc-Subset.otf");

    /// <summary>A fresh font over the file, with an atlas of its own.</summary>
    public static Font Load() => Font.FromFile(Path);
}
