namespace Engine.Content.Catalogs;

/// <summary>A loaded catalog with its indexes: finds entries by key or label and says where their bundles are.</summary>
public sealed class ContentLocator
{
    private readonly Dictionary<string, List<CatalogEntry>> _byKey = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<CatalogEntry>> _byLabel = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BundleSource> _bundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BundleSource[]> _labelBundles = new(StringComparer.Ordinal);

    public ContentLocator(string location, CatalogDocument document, Uri remoteBase, string builtInPath)
    {
        Location = location;
        Document = document;
        Address = remoteBase;
        var builtInFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(builtInPath));
        foreach (var bundle in document.Bundles)
        {
            _bundles[bundle.Name] = new BundleSource(bundle, bundle.BuiltIn ? BuiltInAddress(bundle, builtInFolder) : RemoteAddress(bundle, remoteBase));
        }

        foreach (var entry in document.Entries)
        {
            Add(_byKey, entry.Key, entry);
            foreach (var label in entry.Labels)
            {
                Add(_byLabel, label, entry);
            }
        }

        // Sizes and downloads are asked by label: each label's bundles are gathered once, here.
        foreach (var (label, entries) in _byLabel)
        {
            _labelBundles[label] = [.. BundlesFor(entries)];
        }
    }

    /// <summary>The path or address the catalog was loaded from.</summary>
    public string Location { get; }

    public CatalogDocument Document { get; }

    /// <summary>The catalog's address; remote bundles are found relative to it.</summary>
    public Uri Address { get; }

    public IReadOnlyList<CatalogEntry> ByKey(string key) => _byKey.TryGetValue(key, out var list) ? list : [];

    public IReadOnlyList<CatalogEntry> ByLabel(string label) => _byLabel.TryGetValue(label, out var list) ? list : [];

    /// <summary>Entries whose key is, or whose labels hold, the given name.</summary>
    public IEnumerable<CatalogEntry> ByKeyOrLabel(string name) => ByKey(name).Concat(ByLabel(name)).Distinct();

    /// <summary>The bundles, dependencies included, of the entries whose key is or whose labels hold the name.</summary>
    public IReadOnlyCollection<BundleSource> BundlesFor(string keyOrLabel)
    {
        var byLabel = _labelBundles.GetValueOrDefault(keyOrLabel) ?? [];
        return ByKey(keyOrLabel).Count == 0 ? byLabel : BundlesFor(ByKeyOrLabel(keyOrLabel));
    }

    public BundleSource Bundle(string name) =>
        _bundles.TryGetValue(name, out var source) ? source : throw new KeyNotFoundException($"The catalog '{Location}' has no bundle '{name}'.");

    /// <summary>The bundle of each entry plus every bundle they depend on, each once.</summary>
    public IReadOnlyCollection<BundleSource> BundlesFor(IEnumerable<CatalogEntry> entries)
    {
        var result = new Dictionary<string, BundleSource>(StringComparer.Ordinal);
        var pending = new Stack<string>(entries.Select(e => e.Bundle));
        while (pending.Count > 0)
        {
            var name = pending.Pop();
            if (result.ContainsKey(name))
            {
                continue;
            }

            var source = Bundle(name);
            result[name] = source;
            foreach (var dependency in source.Bundle.Dependencies)
            {
                pending.Push(dependency);
            }
        }

        return result.Values;
    }

    /// <summary>A built-in bundle is a file of the built-in folder, never one elsewhere on the machine.</summary>
    private static Uri BuiltInAddress(CatalogBundle bundle, string folder)
    {
        var path = Path.GetFullPath(Path.Combine(folder, bundle.File));
        return path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? new Uri(path)
            : throw new InvalidDataException($"The built-in bundle '{bundle.Name}' names the file '{bundle.File}', which is outside the built-in folder.");
    }

    /// <summary>A catalog that came over the web names bundles on the web: it cannot point the client at its own files.</summary>
    private static Uri RemoteAddress(CatalogBundle bundle, Uri catalogAddress)
    {
        var address = new Uri(catalogAddress, bundle.File);
        return catalogAddress.IsFile || address.Scheme is "http" or "https"
            ? address
            : throw new InvalidDataException($"The bundle '{bundle.Name}' names '{bundle.File}'; a catalog from {catalogAddress.Scheme} may only name http and https bundles.");
    }

    private static void Add(Dictionary<string, List<CatalogEntry>> index, string name, CatalogEntry entry)
    {
        if (!index.TryGetValue(name, out var list))
        {
            index[name] = list = [];
        }

        list.Add(entry);
    }
}
