using System.Collections.Concurrent;
using Engine.Content.Cache;
using Engine.Content.Catalogs;
using Engine.Content.Downloads;
using Engine.Content.Loading;
using Engine.Content.Prefabs;
using Engine.Loop;
using Engine.Scene;
using Engine.Services;

namespace Engine.Content;

/// <summary>
/// The content catalog at run time: loads signed catalogs, tells and fetches what keys and labels
/// need, loads assets with reference counts and frees them. Call it from the main thread; the work
/// runs on other threads and every operation completes on the main thread.
/// </summary>
public sealed class ContentSystem : IDisposable
{
    private static readonly IReadOnlySet<string> EmptyChain = new HashSet<string>();

    private readonly List<AssetHold> _holds = [];
    private readonly MainThreadQueue _mainThread;
    private readonly BundleDownloader _downloader;
    private readonly AssetStore _store;
    private readonly CatalogLoader _catalogs;

    // Taken to change the loaded catalogs and by the cache cleaner around each deletion, so that
    // what it deletes is unnamed by the catalogs at that moment, not only when it started.
    private readonly object _catalogGate = new();
    private volatile LocatorSet _locators = LocatorSet.Empty;
    private int _catalogLoadsRunning;

    public ContentSystem(ContentSettings? settings = null, AssetLoaderRegistry? loaders = null)
    {
        var runtime = Runtime.Current;
        Settings = settings ?? new ContentSettings();
        _mainThread = runtime.MainThread;
        BuiltInPath = Path.GetFullPath(Settings.BuiltInPath ?? Path.Combine(runtime.Application.StreamingPath, "content"));
        var cachePath = Settings.CachePath ?? Path.Combine(runtime.Application.PersistentDataPath, "content-cache");
        if (cachePath.Contains("catalog", StringComparison.OrdinalIgnoreCase))
        {
            // Cleaning tools tell catalog files from other metadata by that word in the name.
            throw new ArgumentException($"The content cache path '{cachePath}' must not contain the word \"catalog\".", nameof(settings));
        }

        Cache = new ContentCache(cachePath, Settings.DurableInstall);
        Loaders = loaders ?? AssetLoaderRegistry.Shared;
        _downloader = new BundleDownloader(Cache, Settings);
        _store = new AssetStore(Cache, _downloader, Loaders, Settings.MaxConcurrentDownloads);
        _catalogs = new CatalogLoader(_downloader, Cache, Settings, BuiltInPath);
    }

    public ContentSettings Settings { get; }

    public ContentCache Cache { get; }

    public AssetLoaderRegistry Loaders { get; }

    /// <summary>Where built-in bundles (and the built-in catalog) are read from.</summary>
    public string BuiltInPath { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The catalogs in the order they were loaded; a key found in a later one wins.</summary>
    public IReadOnlyList<ContentLocator> Locators => _locators.Locators;

    public int LoadedBundleCount => _store.LoadedBundleCount;

    public int LoadedAssetCount => _store.LoadedAssetCount;

    public bool IsBundleLoaded(string bundleName) => _store.IsBundleLoaded(bundleName);

    /// <summary>How many holders an asset has (0 when not loaded or unused).</summary>
    public int ReferenceCount(object asset) => _store.RefCountOf(asset);

    /// <summary>The key a loaded asset was loaded by, or null (for writing prefabs that refer to it).</summary>
    public string? KeyOf(object asset) => _store.Find(asset)?.Key;

    /// <summary>Gets ready to load: the built-in catalog, when the application ships one, is loaded.</summary>
    public ContentOperation Initialize()
    {
        var op = new ContentOperation("initialise content");
        var builtIn = Path.Combine(BuiltInPath, Settings.BuiltInCatalogFile);
        if (!File.Exists(builtIn))
        {
            IsInitialized = true;
            _mainThread.Post(() => op.Finish(null));
            return op;
        }

        var load = LoadCatalog(builtIn);
        load.Completed += l =>
        {
            IsInitialized = true;
            op.Finish(l.Error);
        };
        return op;
    }

    /// <summary>Loads a catalog from a path or an http(s) address; it is used only if its signature verifies.</summary>
    public ContentOperation<ContentLocator> LoadCatalog(string pathOrAddress) =>
        RunCatalogLoad($"load catalog {pathOrAddress}", pathOrAddress, (loaded, locator) => loaded.With(locator));

    /// <summary>
    /// Loads a catalog and, once it verified, makes it the only one loaded. While it fails the
    /// catalogs loaded before stay in use, so a refused or unreachable catalog never leaves the
    /// client with nothing.
    /// </summary>
    public ContentOperation<ContentLocator> SwitchCatalog(string pathOrAddress) =>
        RunCatalogLoad($"switch to catalog {pathOrAddress}", pathOrAddress, (_, locator) => LocatorSet.Empty.With(locator));

    /// <summary>
    /// Loads the latest catalog again from where it came (after a content rebuild) and, once it verified, makes it
    /// the only one, as <see cref="SwitchCatalog"/> does. The result names the keys that now load something else,
    /// referrers included: what was loaded of them is out of date and is best let go, then
    /// <see cref="UnloadReplacedAssets"/> frees it.
    /// </summary>
    public ContentOperation<IReadOnlySet<string>> ReloadCatalog()
    {
        var before = _locators;
        var description = "reload the content catalog";
        if (before.Locators.Count == 0)
        {
            return Failed<IReadOnlySet<string>>(description, "no catalog is loaded");
        }

        var op = new ContentOperation<IReadOnlySet<string>>(description);
        var load = SwitchCatalog(before.Locators[^1].Location);
        load.Completed += l =>
        {
            if (l.Succeeded)
            {
                op.Result = CatalogChanges.Between(before, _locators);
            }

            l.Release();
            op.Finish(l.Error);
        };
        return op;
    }

    /// <summary>
    /// Frees the unheld assets of bundles no loaded catalog names any more (what a reloaded catalog replaced) and
    /// closes those bundles; assets still held stay until released. Returns how many assets were freed.
    /// </summary>
    public int UnloadReplacedAssets()
    {
        var named = _locators.Locators.SelectMany(l => l.Document.Bundles).Select(b => b.Sha256).ToHashSet(StringComparer.Ordinal);
        return _store.UnloadUnused(sha => !named.Contains(sha));
    }

    /// <summary>Forgets every loaded catalog; assets already loaded stay until released.</summary>
    public void ClearLocators() => SetLocators(_ => LocatorSet.Empty);

    /// <summary>Bytes still to download for what the keys or labels need, dependencies included; 0 when the query fails.</summary>
    public ContentOperation<long> GetDownloadSize(params string[] keysOrLabels)
    {
        // The look-up grows with the catalog, so it runs on a worker over the catalogs of this moment.
        var snapshot = _locators;
        string[] names = [.. keysOrLabels];
        return Run($"download size of {string.Join(", ", names)}", () => Task.FromResult(MissingBytes(snapshot.BundlesFor(names))));
    }

    /// <summary>
    /// Downloads the bundles the keys or labels need into the cache. Read its status each frame.
    /// With <paramref name="autoRelease"/> the handle releases itself after its completion callbacks.
    /// </summary>
    public DownloadOperation DownloadDependencies(string keyOrLabel, bool autoRelease = false) => DownloadDependencies([keyOrLabel], autoRelease);

    public DownloadOperation DownloadDependencies(IReadOnlyList<string> keysOrLabels, bool autoRelease = false)
    {
        var op = new DownloadOperation($"download {string.Join(", ", keysOrLabels)}");
        var snapshot = _locators;
        string[] names = [.. keysOrLabels];
        var work = Task.Run(async () =>
        {
            var needed = snapshot.BundlesFor(names).Where(IsMissing).ToList();
            op.SetTotal(needed.Sum(s => s.Size));

            // Files start as download slots free up, so once one has failed for good (and with it the
            // operation) the files not yet started are left alone. The operation ends after the
            // installs of those that were fetched, so none fails unseen.
            var slots = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Settings.MaxConcurrentDownloads) };
            var installs = new ConcurrentQueue<Task>();
            var fetching = Parallel.ForEachAsync(needed, slots, async (source, _) =>
            {
                var fetch = _store.EnsureDownloaded(source, op.AddProgress);
                installs.Enqueue(fetch.Installed);
                await fetch.Fetched.ConfigureAwait(false);
            });
            await fetching.ContinueWith(_ => { }, TaskScheduler.Default).ConfigureAwait(false);
            await Task.WhenAll([.. installs, fetching]).ConfigureAwait(false);
        });
        Complete(op, work, () => { }, autoRelease);
        return op;
    }

    /// <summary>Loads one asset by key; the handle holds it until released.</summary>
    public ContentOperation<T> LoadAsset<T>(string key)
        where T : class
    {
        var description = $"load '{key}'";
        var snapshot = _locators;
        var resolved = snapshot.ResolveKey(key);
        if (resolved is null)
        {
            return Failed<T>(description, $"no loaded catalog holds the key '{key}'");
        }

        var op = new ContentOperation<T>(description);
        var hold = new AssetHold();
        var work = Task.Run(async () =>
        {
            var loaded = await _store.AcquireAsync(resolved, snapshot.ResolveKey, EmptyChain).ConfigureAwait(false);
            hold.Add(loaded);
            return loaded.Asset as T ?? throw new ContentException($"'{key}' is a {loaded.Asset.GetType().Name}, not a {typeof(T).Name}");
        });
        Complete(op, work, () => op.Result = work.Result, autoRelease: false, hold);
        return op;
    }

    /// <summary>
    /// Loads a prefab and builds an instance of it under <paramref name="parent"/> on the main
    /// thread. The handle holds the prefab (and what it refers to) until released.
    /// </summary>
    public ContentOperation<SceneObject> Instantiate(string key, Transform? parent = null)
    {
        var op = new ContentOperation<SceneObject>($"instantiate '{key}'");
        var load = LoadAsset<Prefab>(key);
        load.Completed += l =>
        {
            if (!l.Succeeded || !op.IsValid)
            {
                l.Release();
                op.Finish(l.Error ?? "released before it finished");
                return;
            }

            try
            {
                op.Result = l.Result!.Instantiate(parent);
            }
            catch (InvalidDataException e)
            {
                l.Release();
                Log.Error($"Content: {op.Description} failed: {e.Message}");
                op.Finish(e.Message);
                return;
            }

            op.ReleaseAction = l.Release;
            op.Finish(null);
        };
        return op;
    }

    /// <summary>Loads every asset of one label (or key), calling <paramref name="each"/> on the main thread as each arrives.</summary>
    public ContentOperation<IReadOnlyList<T>> LoadAssets<T>(string label, Action<T>? each = null)
        where T : class => LoadAssets([label], MergeMode.Union, each);

    /// <summary>Loads the assets matching the keys or labels, merged as asked; assets that are not a <typeparamref name="T"/> are skipped.</summary>
    public ContentOperation<IReadOnlyList<T>> LoadAssets<T>(IReadOnlyList<string> keysOrLabels, MergeMode mode, Action<T>? each = null)
        where T : class
    {
        var description = $"load {mode.ToString().ToLowerInvariant()} of {string.Join(", ", keysOrLabels)}";
        var snapshot = _locators;
        string[] names = [.. keysOrLabels];
        var op = new ContentOperation<IReadOnlyList<T>>(description);
        var hold = new AssetHold();
        var work = Task.Run(async () =>
        {
            var entries = snapshot.Merge(names, mode);
            var loads = entries.Select(async resolved =>
            {
                var loaded = await _store.AcquireAsync(resolved, snapshot.ResolveKey, EmptyChain).ConfigureAwait(false);
                if (loaded.Asset is not T asset)
                {
                    _store.Release(loaded);
                    return null;
                }

                hold.Add(loaded);
                if (each is not null)
                {
                    _mainThread.Post(() =>
                    {
                        if (op.IsValid)
                        {
                            each(asset);
                        }
                    });
                }

                return asset;
            }).ToList();
            var results = await Task.WhenAll(loads).ConfigureAwait(false);
            return (IReadOnlyList<T>)results.OfType<T>().ToList();
        });
        Complete(op, work, () => op.Result = work.Result, autoRelease: false, hold);
        return op;
    }

    /// <summary>Releases a handle: the assets it loaded lose one holder each.</summary>
    public void Release(ContentOperation handle) => handle.Release();

    /// <summary>Gives back one holder of a loaded asset (the latest handle holding it); false when nothing held it.</summary>
    public bool ReleaseAsset(object asset)
    {
        for (var i = _holds.Count - 1; i >= 0; i--)
        {
            var hold = _holds[i];
            var loaded = hold.Take(asset);
            if (loaded is not null)
            {
                _store.Release(loaded);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Deletes what the loaded catalogs do not name: bundles older builds left, partial downloads of
    /// them and kept copies of other catalogs; never a bundle in use or being fetched, nor anything
    /// of a catalog being loaded. Call it after a successful update. Runs on a worker; the result is
    /// the number of files deleted.
    /// </summary>
    public ContentOperation<int> CleanCache()
    {
        var snapshot = _locators;
        return Run("clean the content cache", () =>
        {
            var bundles = snapshot.Locators.SelectMany(l => l.Document.Bundles).Select(b => b.Sha256).ToHashSet(StringComparer.Ordinal);
            var catalogs = snapshot.Locators.Where(l => !l.Address.IsFile).SelectMany(l => Cache.KeptCatalogFiles(l.Address.AbsoluteUri)).ToHashSet(StringComparer.Ordinal);
            var cleaner = new CacheCleaner(Cache, bundles, catalogs);
            return Task.FromResult(cleaner.Clean((path, sha) =>
            {
                lock (_catalogGate)
                {
                    // Catalogs that changed, or a load that may be writing its kept copy, end the cleaning's say.
                    if (!ReferenceEquals(_locators, snapshot) || (sha is null && _catalogLoadsRunning > 0))
                    {
                        return false;
                    }

                    return sha is null ? Cache.TryDelete(path) : _store.DeleteUnlessInUse(sha, path);
                }
            }));
        });
    }

    /// <summary>Frees every asset that no handle holds, and closes bundles no loaded asset needs; returns how many assets were freed.</summary>
    public int UnloadUnusedAssets() => _store.UnloadUnused();

    public void Dispose()
    {
        _store.Dispose();
        _downloader.Dispose();
    }

    private ContentOperation<ContentLocator> RunCatalogLoad(string description, string pathOrAddress, Func<LocatorSet, ContentLocator, LocatorSet> next)
    {
        lock (_catalogGate)
        {
            _catalogLoadsRunning++;
        }

        var op = Run(description, () => _catalogs.LoadAsync(pathOrAddress), locator => SetLocators(loaded => next(loaded, locator)));
        op.Completed += _ =>
        {
            lock (_catalogGate)
            {
                _catalogLoadsRunning--;
            }
        };
        return op;
    }

    private void SetLocators(Func<LocatorSet, LocatorSet> change)
    {
        lock (_catalogGate)
        {
            _locators = change(_locators);
        }
    }

    private long MissingBytes(IEnumerable<BundleSource> sources) => sources.Where(IsMissing).Sum(s => s.Size);

    /// <summary>A remote bundle with no complete copy in the cache; built-in bundles are never missing.</summary>
    private bool IsMissing(BundleSource source) => !source.BuiltIn && !Cache.IsCached(source.Bundle);

    private ContentOperation<T> Run<T>(string description, Func<Task<T>> work, Action<T>? onMainThread = null)
    {
        var op = new ContentOperation<T>(description);
        var task = Task.Run(work);
        Complete(op, task, () =>
        {
            onMainThread?.Invoke(task.Result);
            op.Result = task.Result;
        }, autoRelease: false);
        return op;
    }

    private ContentOperation<T> Failed<T>(string description, string error)
    {
        var op = new ContentOperation<T>(description);
        Complete(op, Task.FromException(new ContentException(error)), () => { }, autoRelease: false);
        return op;
    }

    /// <summary>Finishes an operation on the main thread once its work ends; a failure is logged with its reason.</summary>
    private void Complete(ContentOperation op, Task work, Action onSuccess, bool autoRelease, AssetHold? hold = null)
    {
        work.ContinueWith(
            t => _mainThread.Post(() =>
            {
                string? error = null;
                if (t.IsCompletedSuccessfully)
                {
                    onSuccess();
                }
                else
                {
                    error = ErrorOf(t.Exception);
                    Log.Error($"Content: {op.Description} failed: {error}");
                }

                if (hold is not null)
                {
                    Keep(op, hold, failed: error is not null);
                }

                op.Finish(error);
                if (autoRelease)
                {
                    op.Release();
                }
            }),
            TaskScheduler.Default);
    }

    /// <summary>Ties what a load acquired to its handle; a failed or already released load gives it back at once.</summary>
    private void Keep(ContentOperation op, AssetHold hold, bool failed)
    {
        if (failed || !op.IsValid)
        {
            foreach (var loaded in hold.TakeAll())
            {
                _store.Release(loaded);
            }

            return;
        }

        _holds.Add(hold);
        op.ReleaseAction = () =>
        {
            _holds.Remove(hold);
            foreach (var loaded in hold.TakeAll())
            {
                _store.Release(loaded);
            }
        };
    }

    private static string ErrorOf(AggregateException? exception)
    {
        var inner = exception?.Flatten().InnerExceptions.FirstOrDefault();
        return inner switch
        {
            null => "unknown error",
            ContentException or DownloadException => inner.Message,
            _ => $"{inner.GetType().Name}: {inner.Message}",
        };
    }
}
