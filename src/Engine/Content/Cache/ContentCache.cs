using System.Collections.Concurrent;
using System.Security.Cryptography;
using Engine.Content.Catalogs;

namespace Engine.Content.Cache;

/// <summary>
/// The downloaded content on disk. Bundles are stored by their SHA-256 (<c>bundles/HASH.bundle</c>),
/// so a new build never overwrites a file an old catalog still names: the cache holds old content,
/// new content, or both, and never a mix inside one file. Files arrive by rename from a verified
/// <c>.part</c>; each file is hashed again the first time it is used in a run.
/// </summary>
public sealed class ContentCache
{
    public const string PartSuffix = ".part";

    /// <summary>The start of a kept catalog copy's file names.</summary>
    public const string CatalogPrefix = "catalog_";

    private readonly ConcurrentDictionary<string, bool> _verified = new(StringComparer.Ordinal);
    private readonly InstallBatcher? _installs;

    public ContentCache(string root, bool durable = true)
    {
        Durable = durable;
        Root = Path.GetFullPath(root);
        BundlesPath = Path.Combine(Root, "bundles");
        Directory.CreateDirectory(BundlesPath);
        _installs = durable ? new InstallBatcher(BundlesPath) : null;
    }

    public string Root { get; }

    /// <summary>Whether installs are forced to disk (see <see cref="ContentSettings.DurableInstall"/>).</summary>
    public bool Durable { get; }

    public string BundlesPath { get; }

    public string PathOf(CatalogBundle bundle) => Path.Combine(BundlesPath, bundle.Sha256 + ".bundle");

    public string PartPathOf(CatalogBundle bundle) => PathOf(bundle) + PartSuffix;

    /// <summary>Whether a complete copy is present (by size; the hash is checked when it is used).</summary>
    public bool IsCached(CatalogBundle bundle)
    {
        var file = new FileInfo(PathOf(bundle));
        return file.Exists && file.Length == bundle.Size;
    }

    /// <summary>Checks a file's hash once per run; later calls trust the first answer.</summary>
    public bool Verify(string path, CatalogBundle bundle)
    {
        if (_verified.TryGetValue(path, out var known) && known)
        {
            return true;
        }

        var ok = HashFile(path) == bundle.Sha256 && new FileInfo(path).Length == bundle.Size;
        _verified[path] = ok;
        return ok;
    }

    /// <summary>
    /// Moves a verified part file into place. When durable, the move waits for the batch it joins:
    /// the batch's data is flushed, its files renamed and the folder synced, all before it completes.
    /// </summary>
    public async Task InstallAsync(string partPath, CatalogBundle bundle)
    {
        var target = PathOf(bundle);
        if (_installs is null)
        {
            File.Move(partPath, target, overwrite: true);
        }
        else
        {
            await _installs.InstallAsync(partPath, target).ConfigureAwait(false);
        }

        _verified[target] = true;
    }

    /// <summary>Deletes a file the cache no longer needs; false when it is gone already or cannot go.</summary>
    public bool TryDelete(string path)
    {
        try
        {
            _verified.TryRemove(path, out _);
            if (!File.Exists(path))
            {
                return false;
            }

            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Removes a file that failed its check, so it is fetched again rather than used.</summary>
    public void Drop(string path)
    {
        _verified.TryRemove(path, out _);
        File.Delete(path);
    }

    /// <summary>
    /// The cached copy of a remote catalog: <c>catalog_ID.json</c> with <c>catalog_ID.sig</c> and
    /// <c>catalog_ID.hash</c>, where ID is taken from the catalog's address.
    /// </summary>
    public string CatalogPathOf(string location)
    {
        var id = Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(location)))[..16];
        return Path.Combine(Root, $"{CatalogPrefix}{id}.json");
    }

    public static string SignaturePathOf(string catalogPath) => Path.ChangeExtension(catalogPath, CatalogSignature.Extension);

    public static string HashPathOf(string catalogPath) => Path.ChangeExtension(catalogPath, ".hash");

    /// <summary>The three files of a kept catalog copy.</summary>
    public IEnumerable<string> KeptCatalogFiles(string location)
    {
        var path = CatalogPathOf(location);
        return [path, SignaturePathOf(path), HashPathOf(path)];
    }

    /// <summary>Keeps a verified remote catalog for runs without a network; the signature file goes first, the hash last.</summary>
    public void SaveCatalog(string location, byte[] catalog, byte[] signature)
    {
        var path = CatalogPathOf(location);
        WriteAtomically(SignaturePathOf(path), signature);
        WriteAtomically(path, catalog);
        WriteAtomically(HashPathOf(path), System.Text.Encoding.ASCII.GetBytes(Convert.ToHexStringLower(SHA256.HashData(catalog))));
    }

    /// <summary>The cached copy of a catalog when all three files are present and agree with each other.</summary>
    public (byte[] Catalog, byte[] Signature)? LoadCatalog(string location)
    {
        var path = CatalogPathOf(location);
        if (!File.Exists(path) || !File.Exists(SignaturePathOf(path)) || !File.Exists(HashPathOf(path)))
        {
            return null;
        }

        var catalog = File.ReadAllBytes(path);
        var hash = File.ReadAllText(HashPathOf(path)).Trim();
        return hash == Convert.ToHexStringLower(SHA256.HashData(catalog)) ? (catalog, File.ReadAllBytes(SignaturePathOf(path))) : null;
    }

    public static string HashFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    /// <summary>Writes bytes to a file atomically: a temporary file, flushed, renamed over the target.</summary>
    public void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + PartSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
        DirectorySync.Flush(Path.GetDirectoryName(path)!);
    }
}
