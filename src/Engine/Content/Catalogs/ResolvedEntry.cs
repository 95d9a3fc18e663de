namespace Engine.Content.Catalogs;

/// <summary>An entry together with the catalog that named it.</summary>
internal sealed record ResolvedEntry(ContentLocator Locator, CatalogEntry Entry)
{
    public BundleSource Source => Locator.Bundle(Entry.Bundle);

    /// <summary>
    /// What makes a loaded asset: the file (bundle hash and path), the key and the import settings.
    /// Two catalogs naming one file alike share the loaded asset; two entries of one file with other
    /// settings (faces of a font collection) load apart.
    /// </summary>
    public string AssetId => $"{Source.Sha256}/{Entry.Path}#{Entry.Key}{Entry.Settings?.GetRawText()}";
}
