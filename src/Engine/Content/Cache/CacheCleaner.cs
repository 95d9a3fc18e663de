namespace Engine.Content.Cache;

/// <summary>
/// Deletes from the cache what the running catalogs do not name: bundles of older builds, partial
/// downloads of them, and the kept copies of other catalogs. Each deletion is asked for through
/// <see cref="DeleteIf"/>, which the content system answers under its locks, so nothing a running
/// catalog, a download or a loaded asset uses can go.
/// </summary>
internal sealed class CacheCleaner
{
    private readonly ContentCache _cache;
    private readonly IReadOnlySet<string> _bundles;
    private readonly IReadOnlySet<string> _catalogFiles;

    /// <param name="bundles">SHA-256 of every bundle the running catalogs name.</param>
    /// <param name="catalogFiles">The kept copies (all three files) of the running remote catalogs.</param>
    public CacheCleaner(ContentCache cache, IReadOnlySet<string> bundles, IReadOnlySet<string> catalogFiles)
    {
        _cache = cache;
        _bundles = bundles;
        _catalogFiles = catalogFiles;
    }

    /// <summary>Deletes a file when the condition still holds at that moment; says whether it did.</summary>
    public delegate bool DeleteIf(string path, string? bundleSha256);

    /// <summary>Returns the number of files deleted.</summary>
    public int Clean(DeleteIf delete)
    {
        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(_cache.BundlesPath))
        {
            var sha = Path.GetFileName(file).Split('.')[0];
            if (!_bundles.Contains(sha) && delete(file, sha))
            {
                removed++;
            }
        }

        foreach (var file in Directory.EnumerateFiles(_cache.Root))
        {
            var name = Path.GetFileName(file);
            var keptCatalog = name.StartsWith(ContentCache.CatalogPrefix, StringComparison.Ordinal) && !_catalogFiles.Contains(file);
            if ((keptCatalog || name.EndsWith(ContentCache.PartSuffix, StringComparison.Ordinal)) && delete(file, null))
            {
                removed++;
            }
        }

        return removed;
    }
}
