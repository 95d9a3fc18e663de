namespace Engine.Content.Catalogs;

/// <summary>A loaded catalog with its indexes: finds entries by key or label and says where their bundles are.</summary>
public sealed class ContentLocator
{
    private readonly Dictionary<string, List<CatalogEntry>> _byKey = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<CatalogEntry>> _byLabel = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BundleSource> _bundles = new(StringComparer.Ordinal);

    public ContentLocator(string location, CatalogDocument document, Uri remoteBase, string builtInPath)
    {
        Location = location;
        Document = document;
        foreach (var bundle in document.Bundles)
        {
            var address = bundle.BuiltIn ? new Uri(Path.Combine(Path.GetFullPath(builtInPath), bundle.File)) : new Uri(remoteBase, bundle.File);
            _bundles[bundle.Name] = new BundleSource(bundle, address);
        }

        foreach (var entry in document.Entries)
        {
            Add(_byKey, entry.Key, entry);
            foreach (var label in entry.Labels)
            {
                Add(_byLabel, label, entry);
            }
        }
    }

    /// <summary>The path or address the catalog was loaded from.</summary>
    public string Location { get; }

    public CatalogDocument Document { get; }

    public IReadOnlyList<CatalogEntry> ByKey(string key) => _byKey.TryGetValue(key, out var list) ? list : [];

    public IReadOnlyList<CatalogEntry> ByLabel(string label) => _byLabel.TryGetValue(label, out var list) ? list : [];

    /// <summary>Entries whose key is, or whose labels hold, the given name.</summary>
    public IEnumerable<CatalogEntry> ByKeyOrLabel(string name) => ByKey(name).Concat(ByLabel(name)).Distinct();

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

    private static void Add(Dictionary<string, List<CatalogEntry>> index, string name, CatalogEntry entry)
    {
        if (!index.TryGetValue(name, out var list))
        {
            index[name] = list = [];
        }

        list.Add(entry);
    }
}
