namespace Engine.Content;

/// <summary>How the content system is set up; the host fills it from the application's settings.</summary>
public sealed class ContentSettings
{
    /// <summary>The key catalogs are signed with (PEM or Base64 SubjectPublicKeyInfo). Without it every catalog is refused.</summary>
    public string? CatalogPublicKey { get; init; }

    /// <summary>Where downloaded content lives; by default <c>content-cache</c> under the persistent data path.</summary>
    public string? CachePath { get; init; }

    /// <summary>Where built-in bundles ship; by default <c>content</c> under the streaming path.</summary>
    public string? BuiltInPath { get; init; }

    /// <summary>The built-in catalog's file in <see cref="BuiltInPath"/>, loaded by initialisation when present.</summary>
    public string BuiltInCatalogFile { get; init; } = "catalog.json";

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A server sending nothing for this long has stopped answering.</summary>
    public TimeSpan ReadTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>How often an interrupted bundle download tries again before its operation fails; each file counts its own.</summary>
    public int MaxRetries { get; init; } = 4;

    /// <summary>
    /// The wait before a file's first retry; each further retry waits twice as long, up to
    /// <see cref="MaxRetryDelay"/>, and every wait is drawn at random from its upper half so that
    /// clients cut off together do not come back together.
    /// </summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(16);

    /// <summary>The largest catalog file read; a larger one is refused (a catalog of 30,000 entries is about 18 MB).</summary>
    public long MaxCatalogBytes { get; init; } = 64L << 20;

    public int MaxConcurrentDownloads { get; init; } = 4;

    /// <summary>
    /// Forces each bundle's bytes to disk before its rename, and the rename before it counts as
    /// installed, so even a power cut leaves whole files or none. Installs are made durable in
    /// batches (one flush of the data, the renames, one sync of the folder), so the cost is a few
    /// flushes per download rather than two per file. Without it a killed process still leaves old
    /// or new content (the rename is atomic), and a file torn by a power cut fails its first-use hash
    /// check and is fetched again.
    /// </summary>
    public bool DurableInstall { get; init; } = true;
}
