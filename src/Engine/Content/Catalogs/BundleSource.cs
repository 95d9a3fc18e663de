namespace Engine.Content.Catalogs;

/// <summary>Where one bundle comes from: a remote address to download, or a built-in file to read.</summary>
public sealed record BundleSource(CatalogBundle Bundle, Uri Address)
{
    public bool BuiltIn => Bundle.BuiltIn;

    public string Sha256 => Bundle.Sha256;

    public long Size => Bundle.Size;
}
