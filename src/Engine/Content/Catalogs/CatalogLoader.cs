using Engine.Content.Cache;
using Engine.Content.Downloads;
using Engine.Services;

namespace Engine.Content.Catalogs;

/// <summary>
/// Fetches a catalog and its <c>.sig</c>, checks the signature against the configured public key
/// and only then parses it. A remote catalog that verifies is kept in the cache; when the server
/// cannot be reached, or what it serves is refused, the kept copy is used after the same check.
/// </summary>
internal sealed class CatalogLoader
{
    private readonly BundleDownloader _downloader;
    private readonly ContentCache _cache;
    private readonly string? _publicKey;
    private readonly long _maxCatalogBytes;
    private readonly string _builtInPath;

    public CatalogLoader(BundleDownloader downloader, ContentCache cache, ContentSettings settings, string builtInPath)
    {
        _downloader = downloader;
        _cache = cache;
        _publicKey = settings.CatalogPublicKey;
        _maxCatalogBytes = settings.MaxCatalogBytes;
        _builtInPath = builtInPath;
    }

    /// <summary>A path or an http(s)/file address as a URI.</summary>
    public static Uri AddressOf(string location) =>
        Uri.TryCreate(location, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" or "file"
            ? uri
            : new Uri(Path.GetFullPath(location));

    public async Task<ContentLocator> LoadAsync(string location)
    {
        if (string.IsNullOrEmpty(_publicKey))
        {
            throw Refused(location, "no catalog public key is configured");
        }

        var address = AddressOf(location);
        var signatureAddress = new Uri(address.GetLeftPart(UriPartial.Path) + CatalogSignature.Extension + address.Query);
        byte[] catalog;
        byte[] signature;
        try
        {
            catalog = await _downloader.FetchAsync(address, _maxCatalogBytes, CancellationToken.None).ConfigureAwait(false);
            signature = await _downloader.FetchAsync(signatureAddress, CatalogSignature.MaxFileBytes, CancellationToken.None).ConfigureAwait(false);
        }
        catch (DownloadException e) when (KeptCopy(address) is { } kept)
        {
            Log.Warning($"Content catalog {address} could not be fetched ({e.Message}); using the copy kept from an earlier run.");
            return Verify(location, address, kept.Catalog, kept.Signature, keep: false);
        }
        catch (DownloadException e)
        {
            throw new ContentException($"Content catalog {address} could not be loaded: {e.Message}", e);
        }

        try
        {
            return Verify(location, address, catalog, signature, keep: !address.IsFile);
        }
        catch (ContentException refused) when (KeptCopy(address) is { } kept)
        {
            // What the server serves now is not trusted; the last catalog that verified still is,
            // and so are the bundles already installed for it.
            Log.Error(refused.Message);
            Log.Warning($"Content catalog {address}: using the copy kept from an earlier run.");
            return Verify(location, address, kept.Catalog, kept.Signature, keep: false);
        }
    }

    private (byte[] Catalog, byte[] Signature)? KeptCopy(Uri address) => address.IsFile ? null : _cache.LoadCatalog(address.AbsoluteUri);

    private ContentLocator Verify(string location, Uri address, byte[] catalog, byte[] signature, bool keep)
    {
        bool valid;
        try
        {
            valid = CatalogSignature.Verify(catalog, signature, _publicKey!);
        }
        catch (ArgumentException e)
        {
            throw Refused(location, e.Message);
        }

        if (!valid)
        {
            throw Refused(location, "its signature does not verify against the configured public key");
        }

        ContentLocator locator;
        try
        {
            locator = new ContentLocator(location, CatalogDocument.Parse(catalog), address, _builtInPath);
        }
        catch (InvalidDataException e)
        {
            throw Refused(location, e.Message);
        }

        if (keep)
        {
            _cache.SaveCatalog(address.AbsoluteUri, catalog, signature);
        }

        return locator;
    }

    private static ContentException Refused(string location, string reason) => new($"Content catalog {location} refused: {reason}; nothing of it is used.");
}
