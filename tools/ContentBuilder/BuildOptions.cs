namespace ContentBuilder;

/// <summary>What to build from where, and the signing key.</summary>
public sealed class BuildOptions
{
    public const string DefaultManifest = "addresses.json";

    public required string ContentPath { get; init; }

    public required string OutputPath { get; init; }

    /// <summary>Where built-in bundles and a copy of the catalog go; by default <c>streaming</c> inside the output.</summary>
    public string? StreamingPath { get; init; }

    public string? ManifestPath { get; init; }

    public required string KeyPath { get; init; }

    /// <summary>Create the key file (it must not exist yet) instead of reading it.</summary>
    public bool NewKey { get; init; }

    public string CatalogFile { get; init; } = "catalog.json";
}
