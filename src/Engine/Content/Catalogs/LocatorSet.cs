namespace Engine.Content.Catalogs;

/// <summary>
/// The loaded catalogs in load order, as an unchanging snapshot: operations running on other
/// threads keep the set they started with while the main thread adds or drops catalogs.
/// </summary>
internal sealed class LocatorSet
{
    private readonly ContentLocator[] _locators;

    private LocatorSet(ContentLocator[] locators)
    {
        _locators = locators;
    }

    public static LocatorSet Empty { get; } = new([]);

    public IReadOnlyList<ContentLocator> Locators => _locators;

    /// <summary>This set plus a catalog, replacing one loaded from the same location.</summary>
    public LocatorSet With(ContentLocator locator) =>
        new([.. _locators.Where(l => l.Location != locator.Location), locator]);

    /// <summary>The entry of a key: the referring catalog first, then the latest catalog that has it.</summary>
    public ResolvedEntry? ResolveKey(string key, ContentLocator? preferred = null)
    {
        if (preferred is not null && preferred.ByKey(key) is [var own, ..])
        {
            return new ResolvedEntry(preferred, own);
        }

        for (var i = _locators.Length - 1; i >= 0; i--)
        {
            if (_locators[i].ByKey(key) is [var entry, ..])
            {
                return new ResolvedEntry(_locators[i], entry);
            }
        }

        return null;
    }

    /// <summary>Entries whose key is or whose labels hold the name; per key, the latest catalog's entries.</summary>
    public List<ResolvedEntry> Resolve(string name)
    {
        var result = new List<ResolvedEntry>();
        var keysSeen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = _locators.Length - 1; i >= 0; i--)
        {
            var found = _locators[i].ByKeyOrLabel(name).Where(e => !keysSeen.Contains(e.Key)).ToList();
            result.AddRange(found.Select(e => new ResolvedEntry(_locators[i], e)));
            keysSeen.UnionWith(found.Select(e => e.Key));
        }

        return result;
    }

    /// <summary>The entries matching the names, merged as asked; a name matching nothing fails.</summary>
    public List<ResolvedEntry> Merge(IReadOnlyList<string> names, MergeMode mode)
    {
        List<ResolvedEntry>? merged = null;
        foreach (var name in names)
        {
            var found = Resolve(name);
            if (found.Count == 0)
            {
                throw Unknown(name);
            }

            if (merged is null)
            {
                merged = found;
                continue;
            }

            if (mode == MergeMode.Union)
            {
                var have = merged.Select(m => m.AssetId).ToHashSet(StringComparer.Ordinal);
                merged.AddRange(found.Where(f => !have.Contains(f.AssetId)));
            }
            else
            {
                var ids = found.Select(f => f.AssetId).ToHashSet(StringComparer.Ordinal);
                merged.RemoveAll(m => !ids.Contains(m.AssetId));
            }
        }

        return merged ?? [];
    }

    /// <summary>Every bundle the names need, dependencies included, each once; a name matching nothing fails.</summary>
    public IReadOnlyCollection<BundleSource> BundlesFor(IReadOnlyList<string> names)
    {
        var sources = new Dictionary<string, BundleSource>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (_locators is [var only])
            {
                // One catalog shadows nothing: its own index answers.
                var bundles = only.BundlesFor(name);
                if (bundles.Count == 0)
                {
                    throw Unknown(name);
                }

                foreach (var source in bundles)
                {
                    sources.TryAdd(source.Sha256, source);
                }

                continue;
            }

            var entries = Resolve(name);
            if (entries.Count == 0)
            {
                throw Unknown(name);
            }

            foreach (var group in entries.GroupBy(e => e.Locator))
            {
                foreach (var source in group.Key.BundlesFor(group.Select(e => e.Entry)))
                {
                    sources.TryAdd(source.Sha256, source);
                }
            }
        }

        return sources.Values;
    }

    private static ContentException Unknown(string name) => new($"no loaded catalog holds a key or label '{name}'");
}
