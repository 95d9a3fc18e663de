using Engine.Content.Catalogs;

namespace ContentBuilder;

/// <summary>What a build wrote: the catalog, where it and the bundles went, and the key to verify it with.</summary>
public sealed record BuildResult(CatalogDocument Catalog, string CatalogPath, string StreamingPath, string PublicKey);
