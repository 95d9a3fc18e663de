/*
 * Reads files out of one zip archive on disk. Open hands the file stream to the archive, Read
 * copies an entry into a new array, and Dispose closes both; reading after that fails.
 */
using System.IO.Compression;
using Engine.Content.Catalogs;

namespace Engine.Content.Loading;

/// <summary>An open bundle; <see cref="RefCount"/> counts the loaded assets read from it.</summary>
internal sealed class LoadedBundle : IDisposable
{
    private readonly ZipArchive _archive;
    /// <summary>
    /// ZipArchive does not support concurrent use and its entries share one stream, so reads and
    /// disposal take turns.
    /// </summary>
    private readonly object _gate = new();

    private LoadedBundle(BundleSource source, ZipArchive archive)
    {
        Source = source;
        _archive = archive;
    }

    public BundleSource Source { get; }

    /// <summary>
    /// AssetStore changes this under its own lock, not under _gate.
    /// </summary>
    public int RefCount { get; set; }

    public static LoadedBundle Open(BundleSource source, string path)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            return new LoadedBundle(source, new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false));
        }
        catch (InvalidDataException e)
        {
            // No archive came to own the stream, so it must be closed here or the file would stay
            // open.
            stream.Dispose();
            throw new ContentException($"Bundle '{source.Bundle.Name}' is not a readable zip archive: {e.Message}", e);
        }
    }

    public byte[] Read(string path)
    {
        lock (_gate)
        {
            var entry = _archive.GetEntry(path) ?? throw new ContentException($"Bundle '{Source.Bundle.Name}' has no file '{path}'.");
            try
            {
                using var input = entry.Open();
                // Length is the uncompressed size, so the array fits the content exactly.
                var bytes = new byte[entry.Length];
                input.ReadExactly(bytes);
                return bytes;
            }
            catch (InvalidDataException e)
            {
                throw new ContentException($"'{path}' in bundle '{Source.Bundle.Name}' is damaged: {e.Message}", e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _archive.Dispose();
        }
    }
}
