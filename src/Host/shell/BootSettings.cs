using Engine.Content;

namespace Host.Shell;

/// <summary>
/// How the boot sets up the content system when the app has not made one: the catalog key and
/// optional folders. The app entry fills it from its settings before the boot scene starts.
/// </summary>
public sealed class BootSettings
{
    public static BootSettings Current { get; set; } = new();

    /// <summary>The public key catalogs are signed with (PEM or Base64 SubjectPublicKeyInfo).</summary>
    public string? CatalogPublicKey { get; init; }

    /// <summary>Where the built-in bundles ship; by default <c>content</c> under the streaming path.</summary>
    public string? BuiltInPath { get; init; }

    /// <summary>Where downloaded content is cached; by default under the persistent data path.</summary>
    public string? CachePath { get; init; }

    public ContentSettings ToContentSettings() => new()
    {
        CatalogPublicKey = CatalogPublicKey,
        BuiltInPath = BuiltInPath,
        CachePath = CachePath,
    };
}
