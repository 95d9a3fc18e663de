using Engine.Content.Catalogs;

namespace App.Content;

/// <summary>
/// Whether built content must be built again: a catalog is missing, its signature does not verify
/// with this data folder's key (another data folder built the shared built-in folder last), or a
/// source file changed after the oldest catalog.
/// </summary>
public static class ContentStaleness
{
    public static bool IsStale(string sourceFolder, IEnumerable<string> catalogs, string publicKey)
    {
        var built = catalogs.Select(c => new FileInfo(c)).ToList();
        if (built.Count == 0 || built.Any(c => !c.Exists || !IsSignedWith(c.FullName, publicKey)))
        {
            return true;
        }

        var oldestOutput = built.Min(c => c.LastWriteTimeUtc);
        return new DirectoryInfo(sourceFolder)
            .EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
            .Any(f => f.LastWriteTimeUtc > oldestOutput);
    }

    /// <summary>Whether the catalog's signature file is there and verifies with the key.</summary>
    public static bool IsSignedWith(string catalog, string publicKey)
    {
        var signature = catalog + CatalogSignature.Extension;
        return File.Exists(signature) && CatalogSignature.Verify(File.ReadAllBytes(catalog), File.ReadAllBytes(signature), publicKey);
    }
}
