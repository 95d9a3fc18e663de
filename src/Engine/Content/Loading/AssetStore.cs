/*
 * Loads assets out of bundles and keeps both with counts of who uses them. AcquireAsync goes
 * through LoadAsync, which first acquires the assets an entry refers to, then its bundle, then
 * runs the registered loader. AcquireBundleAsync gets a checked file from ProvideFileAsync, which
 * downloads through EnsureDownloaded when the cache has none. Assets are keyed by AssetId, bundles
 * and downloads by SHA-256. Release only lowers a count; UnloadUnused frees assets and closes
 * bundles, so idle ones can be reused until it runs.
 */
using Engine.Content.Cache;
using Engine.Content.Catalogs;
using Engine.Content.Downloads;
using Engine.Services;

namespace Engine.Content.Loading;

/// <summary>
/// The loaded assets and open bundles with their reference counts, and the bundle files behind them.
/// Safe to call from worker threads; one lock guards the tables, never held across I/O.
/// </summary>
internal sealed class AssetStore : IDisposable
{
    private readonly object _gate = new();
    private readonly Dictionary<string, LoadedAsset> _assets = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by object identity, so two assets that compare equal still keep separate records.
    /// </summary>
    private readonly Dictionary<object, LoadedAsset> _byObject = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// One task per asset id being loaded. It carries neither result nor failure; it only wakes the
    /// waiters, who then look in _assets again.
    /// </summary>
    private readonly Dictionary<string, Task> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LoadedBundle> _bundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task> _opening = new(StringComparer.Ordinal);
    /// <summary>
    /// An entry stays until its bundle is installed or has failed, not merely fetched, so a caller
    /// arriving in between joins the running work.
    /// </summary>
    private readonly Dictionary<string, BundleFetch> _downloads = new(StringComparer.Ordinal);
    private readonly ContentCache _cache;
    private readonly BundleDownloader _downloader;
    private readonly AssetLoaderRegistry _loaders;
    private readonly SemaphoreSlim _downloadSlots;

    public AssetStore(ContentCache cache, BundleDownloader downloader, AssetLoaderRegistry loaders, int concurrentDownloads)
    {
        _cache = cache;
        _downloader = downloader;
        _loaders = loaders;
        // With zero slots each download would wait forever, and a negative count would make the
        // constructor throw, so there is at least one.
        _downloadSlots = new SemaphoreSlim(Math.Max(1, concurrentDownloads));
    }

    public int LoadedBundleCount
    {
        get
        {
            lock (_gate)
            {
                return _bundles.Count;
            }
        }
    }

    public int LoadedAssetCount
    {
        get
        {
            lock (_gate)
            {
                return _assets.Count;
            }
        }
    }

    public bool IsBundleLoaded(string bundleName)
    {
        lock (_gate)
        {
            // The table is keyed by hash, so finding a name takes a scan.
            return _bundles.Values.Any(b => b.Source.Bundle.Name == bundleName);
        }
    }

    /// <summary>Deletes a cached bundle file unless the bundle is open or being downloaded; decided and done under the store's lock.</summary>
    public bool DeleteUnlessInUse(string sha256, string path)
    {
        lock (_gate)
        {
            // The cache comes last because && stops at the first table that knows the hash: the
            // file is touched only when none of the three does.
            return !_bundles.ContainsKey(sha256) && !_downloads.ContainsKey(sha256) && !_opening.ContainsKey(sha256) && _cache.TryDelete(path);
        }
    }

    public int RefCountOf(object asset)
    {
        lock (_gate)
        {
            // Zero means either an object this store does not know or a loaded one that nobody
            // holds. References from other loaded assets count too.
            return _byObject.TryGetValue(asset, out var loaded) ? loaded.RefCount : 0;
        }
    }

    /// <summary>Loads (or finds) an asset and takes one reference on it.</summary>
    public async Task<LoadedAsset> AcquireAsync(ResolvedEntry resolved, Func<string, ContentLocator, ResolvedEntry?> resolveKey, IReadOnlySet<string> chain)
    {
        var id = resolved.AssetId;
        TaskCompletionSource done;
        // Each round finds the asset, makes this caller its loader, or waits for the current
        // loader and looks again. A failed load leaves nothing in _assets, so a woken waiter makes
        // its own attempt instead of getting the other caller's exception.
        while (true)
        {
            Task? pending;
            lock (_gate)
            {
                if (_assets.TryGetValue(id, out var loaded))
                {
                    loaded.RefCount++;
                    return loaded;
                }

                if (!_loading.TryGetValue(id, out pending))
                {
                    done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    _loading[id] = done.Task;
                    break;
                }
            }

            await pending.ConfigureAwait(false);
        }

        try
        {
            return await LoadAsync(resolved, resolveKey, chain).ConfigureAwait(false);
        }
        finally
        {
            // The entry is removed before the waiters wake. The other way round, a waiter could
            // find the finished task still listed and circle the loop without really waiting.
            lock (_gate)
            {
                _loading.Remove(id);
            }

            done.SetResult();
        }
    }

    public void Release(LoadedAsset asset)
    {
        lock (_gate)
        {
            // The count stops at zero, and nothing is freed here; a later AcquireAsync can pick
            // the asset up again without loading it.
            if (asset.RefCount > 0)
            {
                asset.RefCount--;
            }
        }
    }

    public LoadedAsset? Find(object asset)
    {
        lock (_gate)
        {
            return _byObject.GetValueOrDefault(asset);
        }
    }

    /// <summary>Frees assets nobody holds (and what only they held), then closes bundles no asset needs.</summary>
    public int UnloadUnused() => UnloadUnused(_ => true);

    /// <summary>As <see cref="UnloadUnused()"/>, for the assets and bundles of the bundle hashes <paramref name="of"/> picks only.</summary>
    public int UnloadUnused(Func<string, bool> of)
    {
        var freed = new List<LoadedAsset>();
        var closed = new List<LoadedBundle>();
        lock (_gate)
        {
            bool any;
            // Freeing one asset can leave those it held unused, so passes repeat until one frees
            // nothing. If A has count 0 and holds B, whose count is 1, the first pass frees A and
            // lowers B to 0, the second frees B, and the third ends the loop.
            do
            {
                any = false;
                foreach (var asset in _assets.Values.Where(a => a.RefCount == 0 && of(a.Bundle.Source.Sha256)).ToList())
                {
                    _assets.Remove(asset.Id);
                    _byObject.Remove(asset.Asset);
                    asset.Bundle.RefCount--;
                    foreach (var reference in asset.References)
                    {
                        reference.RefCount--;
                    }

                    freed.Add(asset);
                    any = true;
                }
            }
            while (any);

            // Must follow the asset loop, which lowers the bundle counts: a bundle whose last
            // asset was just freed then closes in the same call.
            foreach (var (sha, bundle) in _bundles.Where(b => b.Value.RefCount <= 0 && of(b.Key)).ToList())
            {
                _bundles.Remove(sha);
                closed.Add(bundle);
            }
        }

        // These objects have already left the tables, so AcquireAsync cannot hand one out while it
        // is being disposed, and their Dispose code runs outside the lock.
        foreach (var asset in freed)
        {
            (asset.Asset as IDisposable)?.Dispose();
        }

        foreach (var bundle in closed)
        {
            bundle.Dispose();
        }

        return freed.Count;
    }

    /// <summary>Makes sure a remote bundle is in the cache; one download per bundle at a time, however many ask.</summary>
    public BundleFetch EnsureDownloaded(BundleSource source, Action<long>? progress)
    {
        lock (_gate)
        {
            if (_downloads.TryGetValue(source.Sha256, out var running))
            {
                // Another caller's download: this one counts the bundle as it lands.
                return progress is null ? running : running with
                {
                    Installed = running.Installed.ContinueWith(
                        t =>
                        {
                            // Byte-by-byte progress goes to the caller who started the download.
                            // One who joined gets the full size in a single step, and nothing if
                            // it fails.
                            if (t.IsCompletedSuccessfully)
                            {
                                progress(source.Size);
                            }

                            // Returning the task and unwrapping it passes on its failure or
                            // cancellation, which the continuation's own result would hide.
                            return t;
                        },
                        TaskScheduler.Default).Unwrap(),
                };
            }

            var fetched = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var fetch = new BundleFetch(fetched.Task, DownloadAsync(source, progress ?? (_ => { }), fetched));
            // Stored under the same lock as the lookup above, so two callers cannot both start a
            // download of one hash.
            _downloads[source.Sha256] = fetch;
            return fetch;
        }
    }

    public void Dispose()
    {
        // Call this once loads and downloads have ended: the semaphore disposed below throws on
        // any later wait or release.
        lock (_gate)
        {
            foreach (var bundle in _bundles.Values)
            {
                bundle.Dispose();
            }

            _bundles.Clear();
            _assets.Clear();
            _byObject.Clear();
        }

        _downloadSlots.Dispose();
    }

    private async Task<LoadedAsset> LoadAsync(ResolvedEntry resolved, Func<string, ContentLocator, ResolvedEntry?> resolveKey, IReadOnlySet<string> chain)
    {
        var entry = resolved.Entry;
        var references = new List<LoadedAsset>();
        try
        {
            // Each asset extends its own copy of the chain, so siblings do not see each other. If
            // A refers to B and C, and both refer to D, D is checked against {A, B} and then {A,
            // C}, and loads. Were D to refer to A, the set {A, B, D} would hold it and the load
            // would fail.
            var inner = new HashSet<string>(chain, StringComparer.Ordinal) { resolved.AssetId };
            foreach (var key in entry.References)
            {
                var target = resolveKey(key, resolved.Locator) ?? throw new ContentException($"'{entry.Key}' refers to '{key}', which no catalog holds.");
                // Checked before acquiring, because a chain that came back to its own asset would
                // wait on its own entry in _loading and never finish.
                if (inner.Contains(target.AssetId))
                {
                    throw new ContentException($"'{entry.Key}' and '{key}' refer to each other; a reference cycle cannot load.");
                }

                references.Add(await AcquireAsync(target, resolveKey, inner).ConfigureAwait(false));
            }

            var bundle = await AcquireBundleAsync(resolved.Source).ConfigureAwait(false);
            try
            {
                var bytes = bundle.Read(entry.Path);
                var assets = references.ToDictionary(r => r.Key, r => r.Asset, StringComparer.Ordinal);
                var asset = _loaders.Load(new AssetLoadContext(entry, bytes, assets));
                // The count of 1 is the caller's. The counts taken above on the bundle and the
                // references now belong to this record, and UnloadUnused gives them back when it
                // frees the asset.
                var loaded = new LoadedAsset(resolved.AssetId, entry.Key, asset, bundle, references) { RefCount = 1 };
                lock (_gate)
                {
                    _assets[loaded.Id] = loaded;
                    _byObject[asset] = loaded;
                }

                return loaded;
            }
            catch
            {
                // Undoes the count from AcquireBundleAsync when reading or loading fails. The
                // bundle itself stays open for other assets or another attempt until UnloadUnused
                // closes it.
                lock (_gate)
                {
                    bundle.RefCount--;
                }

                throw;
            }
        }
        catch
        {
            // Holds just the references acquired before the failure: if the third of three fails,
            // the first two are released.
            foreach (var reference in references)
            {
                Release(reference);
            }

            throw;
        }
    }

    /// <summary>Opens a bundle (fetching and checking it first) and counts one more asset in it.</summary>
    private async Task<LoadedBundle> AcquireBundleAsync(BundleSource source)
    {
        while (true)
        {
            Task? pending;
            TaskCompletionSource? done = null;
            lock (_gate)
            {
                if (_bundles.TryGetValue(source.Sha256, out var open))
                {
                    open.RefCount++;
                    return open;
                }

                if (!_opening.TryGetValue(source.Sha256, out pending))
                {
                    done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    _opening[source.Sha256] = done.Task;
                }
            }

            // Another caller is opening this bundle. After the wait the loop looks again, and if
            // that opening failed, this caller tries it itself.
            if (done is null)
            {
                await pending!.ConfigureAwait(false);
                continue;
            }

            try
            {
                var path = await ProvideFileAsync(source).ConfigureAwait(false);
                var bundle = LoadedBundle.Open(source, path);
                lock (_gate)
                {
                    // Counted under the same lock that publishes the bundle, so UnloadUnused
                    // cannot see it at zero and close it before its first asset is read.
                    bundle.RefCount = 1;
                    _bundles[source.Sha256] = bundle;
                }

                return bundle;
            }
            finally
            {
                lock (_gate)
                {
                    _opening.Remove(source.Sha256);
                }

                done.SetResult();
            }
        }
    }

    /// <summary>The path of a checked copy of the bundle: built in, cached, or downloaded now.</summary>
    private async Task<string> ProvideFileAsync(BundleSource source)
    {
        var bundle = source.Bundle;
        if (source.BuiltIn)
        {
            var builtIn = source.Address.LocalPath;
            if (!File.Exists(builtIn))
            {
                throw new ContentException($"The built-in bundle '{bundle.Name}' is missing from {builtIn}.");
            }

            // A built-in file has no download to fall back on, so a mismatch fails at once,
            // without the second attempt cached bundles get.
            return _cache.Verify(builtIn, bundle)
                ? builtIn
                : throw new ContentException($"The built-in bundle '{bundle.Name}' does not match its catalog's SHA-256: refused.");
        }

        var path = _cache.PathOf(bundle);
        // Two rounds let a damaged cached copy be replaced once. Round 0 finds the file but Verify
        // fails, so it is dropped; round 1 downloads it and verifies again. A second mismatch is
        // dropped too and ends in the exception below.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (!_cache.IsCached(bundle))
            {
                await EnsureDownloaded(source, null).Installed.ConfigureAwait(false);
            }

            if (_cache.Verify(path, bundle))
            {
                return path;
            }

            Log.Warning($"Cached bundle '{bundle.Name}' does not match its catalog's SHA-256; dropped, fetching it again.");
            _cache.Drop(path);
        }

        throw new ContentException($"Bundle '{bundle.Name}' still does not match its catalog after a fresh download: refused.");
    }

    private async Task DownloadAsync(BundleSource source, Action<long> progress, TaskCompletionSource fetched)
    {
        try
        {
            string part;
            await _downloadSlots.WaitAsync().ConfigureAwait(false);
            try
            {
                // WaitAsync can complete at once when a slot is free. Yielding returns control to
                // EnsureDownloaded, which still holds the lock, before the downloader starts.
                await Task.Yield();
                part = await _downloader.DownloadAsync(source, progress, CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Fails Fetched for those waiting only for the bytes; the rethrow then fails
                // Installed as well.
                fetched.TrySetException(e);
                throw;
            }
            finally
            {
                _downloadSlots.Release();
            }

            // The slot goes to the next file while this one waits for its install batch.
            fetched.TrySetResult();
            await _cache.InstallAsync(part, source.Bundle).ConfigureAwait(false);
        }
        finally
        {
            // Runs after success and failure alike, so a failed download does not block the next
            // request for the same hash.
            lock (_gate)
            {
                _downloads.Remove(source.Sha256);
            }
        }
    }
}
