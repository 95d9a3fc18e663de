namespace Engine.Content.Catalogs;

/// <summary>An entry together with the catalog that named it.</summary>
internal sealed record ResolvedEntry(ContentLocator Locator, CatalogEntry Entry)
{
    public BundleSource Source => Locator.Bundle(Entry.Bundle);

    public string AssetId => Source.Sha256 + "/" + Entry.Path;
}
