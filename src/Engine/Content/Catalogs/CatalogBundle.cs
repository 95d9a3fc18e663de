namespace Engine.Content.Catalogs;

/// <summary>One bundle (a zip archive) of a catalog.</summary>
public sealed class CatalogBundle
{
    public string Name { get; set; } = string.Empty;

    /// <summary>The file name, relative to the catalog (remote) or to the built-in folder.</summary>
    public string File { get; set; } = string.Empty;

    public string Group { get; set; } = string.Empty;

    public long Size { get; set; }

    /// <summary>Lower-case hexadecimal SHA-256 of the file.</summary>
    public string Sha256 { get; set; } = string.Empty;

    /// <summary>Names of bundles holding assets this bundle's assets refer to.</summary>
    public List<string> Dependencies { get; set; } = [];

    /// <summary>Shipped in the application's streaming folder: never downloaded.</summary>
    public bool BuiltIn { get; set; }
}
