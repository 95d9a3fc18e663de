/*
 * Builds the bundles and the signed catalog in one pass through Run. Validate checks the manifest
 * and pairs the assets with those they refer to; Pack then divides these pairs among bundles by
 * group, and WriteBundle zips the members and names the file after its hash. Run notes in bundleOf
 * which bundle took which asset, and both the catalog entries and AddDependencies read that map,
 * so they come after the writing. Signing comes last, because the signature covers the finished
 * catalog bytes. Problems found by Validate end the build with one BuildException before anything
 * is written.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Engine.Content;
using Engine.Content.Catalogs;

namespace ContentBuilder;

/// <summary>
/// Turns a content folder with its addresses manifest into bundles and a signed catalog. Remote
/// bundles and the catalog go to the output folder (what the content server serves); built-in
/// bundles and a copy of the catalog go to the streaming folder shipped with the application.
/// </summary>
public sealed class ContentBuild
{
    // Fixed entry times keep a bundle's bytes, and so its hash, the same when its files are.
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Formats that are compressed already: WriteBundle stores them as they are, since deflating
    /// them again costs time and gains next to nothing.
    /// </summary>
    private static readonly HashSet<string> Compressed = new(StringComparer.OrdinalIgnoreCase) { ".png", ".jpg", ".jpeg", ".ogg", ".mp3", ".zip" };

    private readonly BuildOptions _options;
    private readonly TextWriter _log;

    public ContentBuild(BuildOptions options, TextWriter log)
    {
        _options = options;
        _log = log;
    }

    /// <summary>
    /// Validation runs before the key is made or read, and both before the folders are created, so
    /// a manifest that fails leaves no new key file and no half-filled output.
    /// </summary>
    public BuildResult Run()
    {
        var content = Path.GetFullPath(_options.ContentPath);
        var manifest = ManifestResolver.Resolve(_options.ManifestPath ?? Path.Combine(content, BuildOptions.DefaultManifest), content);
        var assets = Validate(manifest, content);
        using var key = _options.NewKey ? SigningKey.Create(_options.KeyPath) : SigningKey.Load(_options.KeyPath);

        var output = Path.GetFullPath(_options.OutputPath);
        var streaming = Path.GetFullPath(_options.StreamingPath ?? Path.Combine(output, "streaming"));
        Directory.CreateDirectory(output);
        Directory.CreateDirectory(streaming);

        // ToDictionary throws on a repeated name; Validate has already turned that case into a
        // readable error.
        var groups = manifest.Groups.ToDictionary(g => g.Name, StringComparer.Ordinal);
        var packs = Pack(assets, groups, content);
        var document = new CatalogDocument();
        // Keyed by object, not by Key, because two groups may each hold an asset of the same key
        // in different bundles.
        var bundleOf = new Dictionary<AssetAddress, string>(ReferenceEqualityComparer.Instance);
        var written = 0;
        foreach (var (name, group, members) in packs)
        {
            var bundle = WriteBundle(name, group, members, content, group.BuiltIn ? streaming : output);
            document.Bundles.Add(bundle);
            foreach (var (asset, _) in members)
            {
                bundleOf[asset] = bundle.Name;
            }

            written += members.Count;
            _log.WriteLine($"[{document.Bundles.Count}/{packs.Count}] {bundle.File}: {members.Count} assets, {bundle.Size:N0} bytes{(group.BuiltIn ? " (built in)" : string.Empty)}; {written}/{assets.Count} assets done");
        }

        // The lookup in bundleOf cannot miss: Validate admits only assets of known groups, and
        // Pack puts each of those into exactly one pack.
        foreach (var (asset, references) in assets)
        {
            document.Entries.Add(new CatalogEntry
            {
                Key = asset.Key,
                Labels = [.. asset.Labels],
                Type = asset.Type,
                Bundle = bundleOf[asset],
                Path = EntryPath(asset),
                References = [.. references.Select(r => r.Key)],
                Settings = asset.Settings,
            });
        }

        // Dependencies are part of the catalog's JSON, so they must be filled in before ToJson
        // makes the bytes to sign.
        AddDependencies(document, assets, bundleOf);
        // Hashes the list of bundle hashes in catalog order, so a change in one bundle, or in
        // their order, changes the id's suffix. The time in front makes a later build's id differ
        // even when the bundles are the same.
        var hash = Convert.ToHexStringLower(SHA256.HashData(JsonSerializer.SerializeToUtf8Bytes(document.Bundles.Select(b => b.Sha256))));
        document.BuildId = $"{DateTime.UtcNow:yyyyMMddHHmmss}-{hash[..12]}";

        // The same array is signed and written to both folders. Serializing again for one of them
        // could give other bytes, which the signature would not match.
        var bytes = document.ToJson();
        var signature = CatalogSignature.Sign(bytes, key);
        var catalogPath = Path.Combine(output, _options.CatalogFile);
        foreach (var folder in new[] { output, streaming })
        {
            var path = Path.Combine(folder, _options.CatalogFile);
            File.WriteAllBytes(path, bytes);
            File.WriteAllText(path + CatalogSignature.Extension, signature);
        }

        var publicKey = CatalogSignature.ExportPublicKey(key);
        _log.WriteLine($"Catalog {catalogPath}: {document.Entries.Count} entries, {document.Bundles.Count} bundles, signed.");
        _log.WriteLine($"Catalog public key (for the client settings): {publicKey}");
        return new BuildResult(document, catalogPath, streaming, publicKey);
    }

    /// <summary>Every problem of the manifest at once, so one run shows all there is to fix.</summary>
    private static List<(AssetAddress Asset, List<AssetAddress> References)> Validate(AddressManifest manifest, string content)
    {
        var errors = new List<string>();
        var groups = new HashSet<string>(StringComparer.Ordinal);
        foreach (var group in manifest.Groups)
        {
            // A blank name is reported without joining the set, so assets that name such a group
            // are reported as well.
            if (string.IsNullOrWhiteSpace(group.Name) || !groups.Add(group.Name))
            {
                errors.Add($"group '{group.Name}' is unnamed or defined twice");
            }
        }

        // Uniqueness is per group: the same key in two groups is allowed, and AddressManifest.Find
        // prefers the one in the referring asset's group.
        var keysByGroup = new HashSet<(string, string)>();
        foreach (var asset in manifest.Assets)
        {
            var where = $"asset '{asset.Key}' ({asset.File})";
            if (string.IsNullOrWhiteSpace(asset.Key))
            {
                errors.Add($"an asset ({asset.File}) has no key");
            }

            if (!AssetTypes.Known.Contains(asset.Type))
            {
                errors.Add($"{where} has the unknown type '{asset.Type}'; known types: {string.Join(", ", AssetTypes.Known.Order())}");
            }

            if (!groups.Contains(asset.Group))
            {
                errors.Add($"{where} is in the unknown group '{asset.Group}'");
            }

            if (!keysByGroup.Add((asset.Group, asset.Key)))
            {
                errors.Add($"the key '{asset.Key}' appears twice in group '{asset.Group}'");
            }

            if (!asset.Exists(content))
            {
                errors.Add($"{where}: the file {asset.SourceIn(content)} does not exist");
            }
        }

        var result = new List<(AssetAddress, List<AssetAddress>)>();
        // ReadReferences opens the files, which throws when one is missing, so it waits until the
        // checks above have passed. Problems inside files therefore show only once the manifest's
        // own are gone.
        if (errors.Count == 0)
        {
            foreach (var asset in manifest.Assets)
            {
                result.Add((asset, ReadReferences(asset, manifest, content, errors)));
            }
        }

        // A reference that was not found is left out of the lists, so the graph is complete, and
        // worth searching, only without errors.
        if (errors.Count == 0 && FindCycle(result) is { } cycle)
        {
            errors.Add($"assets refer to each other in a cycle, which cannot load: {string.Join(" -> ", cycle.Select(a => a.Key))}");
        }

        if (errors.Count > 0)
        {
            throw new BuildException("The addresses manifest has problems:" + Environment.NewLine + string.Join(Environment.NewLine, errors.Select(e => "  - " + e)));
        }

        return result;
    }

    /// <summary>The first cycle of references met walking the assets in manifest order, depth first; null when there is none.</summary>
    private static List<AssetAddress>? FindCycle(List<(AssetAddress Asset, List<AssetAddress> References)> assets)
    {
        var references = new Dictionary<AssetAddress, List<AssetAddress>>(ReferenceEqualityComparer.Instance);
        foreach (var (asset, refs) in assets)
        {
            references[asset] = refs;
        }

        // An explicit stack, so a long chain of references cannot overflow the thread's own.
        var done = new HashSet<AssetAddress>(ReferenceEqualityComparer.Instance);
        // Position in path of the assets being walked now. An asset in done but not here has been
        // walked to its end without meeting a cycle.
        var onPath = new Dictionary<AssetAddress, int>(ReferenceEqualityComparer.Instance);
        // Next is the index of the reference to follow when the walk comes back to this asset.
        var path = new List<(AssetAddress Asset, int Next)>();
        foreach (var (start, _) in assets)
        {
            if (!done.Add(start))
            {
                continue;
            }

            path.Add((start, 0));
            onPath[start] = 0;
            while (path.Count > 0)
            {
                var (asset, next) = path[^1];
                var children = references[asset];
                if (next == children.Count)
                {
                    path.RemoveAt(path.Count - 1);
                    onPath.Remove(asset);
                    continue;
                }

                // Advanced before going down, so that coming back continues with the following
                // reference instead of repeating this one.
                path[^1] = (asset, next + 1);
                var child = children[next];
                // Meeting an asset still on the path closes a cycle. With A -> B -> C -> B the
                // path is A, B, C and B stands at 1, so A is skipped and the result is B, C, B. An
                // asset that refers to itself gives A, A.
                if (onPath.TryGetValue(child, out var at))
                {
                    return [.. path.Skip(at).Select(p => p.Asset), child];
                }

                // Entered once at most, however many assets refer to it, which keeps the walk
                // linear in assets and references.
                if (done.Add(child))
                {
                    onPath[child] = path.Count;
                    path.Add((child, 0));
                }
            }
        }

        return null;
    }

    /// <summary>Reads the asset as its type (a problem goes to the errors) and finds the assets it names.</summary>
    private static List<AssetAddress> ReadReferences(AssetAddress asset, AddressManifest manifest, string content, List<string> errors)
    {
        // A copy, because the scanned keys are added below and the manifest's own list must not
        // grow.
        var keys = new List<string>(asset.References);
        var bytes = asset.ReadBytes(content);
        // Bytes that do not read as their type are not scanned, but the keys listed in the
        // manifest are still looked up, so their errors show in the same run.
        if (AssetValidator.Problem(asset, bytes, new ManifestReferences(manifest, asset)) is { } problem)
        {
            errors.Add($"asset '{asset.Key}' ({asset.File}) is not a readable {asset.Type}: {problem}");
        }
        else if (AssetValidator.CanRefer(asset))
        {
            keys.AddRange(ReferenceScanner.Scan(bytes));
        }

        var references = new List<AssetAddress>();
        // A key both listed in the manifest and named in the JSON counts once, at its first place.
        foreach (var key in keys.Distinct(StringComparer.Ordinal))
        {
            var target = manifest.Find(key, asset.Group);
            if (target is null)
            {
                errors.Add($"asset '{asset.Key}' refers to '{key}', which the manifest does not hold");
            }
            else
            {
                references.Add(target);
            }
        }

        return references;
    }

    /// <summary>
    /// Divides each group's assets into bundles named by group and a running number, keeping
    /// manifest order. A group without assets gives no bundle.
    /// </summary>
    private static List<(string Name, GroupSettings Group, List<(AssetAddress, List<AssetAddress>)> Members)> Pack(
        List<(AssetAddress Asset, List<AssetAddress> References)> assets,
        Dictionary<string, GroupSettings> groups,
        string content)
    {
        var packs = new List<(string, GroupSettings, List<(AssetAddress, List<AssetAddress>)>)>();
        var byGroup = assets.ToLookup(a => a.Asset.Group, StringComparer.Ordinal);
        foreach (var group in groups.Values)
        {
            var members = byGroup[group.Name].ToList();
            if (group.Packing == PackingMode.Separately)
            {
                packs.AddRange(members.Select((m, i) => ($"{group.Name}_{i}", group, new List<(AssetAddress, List<AssetAddress>)> { m })));
                continue;
            }

            var current = new List<(AssetAddress, List<AssetAddress>)>();
            var index = 0;
            long size = 0;
            foreach (var member in members)
            {
                var length = member.Asset.Length(content);
                // Closes the bundle before the asset that would take it over the limit. With a
                // limit of 100 and lengths 60, 30 and 50, the first two (90) make bundle 0 and the
                // third starts bundle 1. The count check lets an asset larger than the limit have
                // a bundle to itself instead of closing an empty one. A limit of zero or less
                // means none.
                if (group.MaxBundleSize > 0 && current.Count > 0 && size + length > group.MaxBundleSize)
                {
                    packs.Add(($"{group.Name}_{index++}", group, current));
                    current = [];
                    size = 0;
                }

                current.Add(member);
                // Sums source lengths before compression, so the finished zip may be well below
                // the limit.
                size += length;
            }

            if (current.Count > 0)
            {
                packs.Add(($"{group.Name}_{index}", group, current));
            }
        }

        return packs;
    }

    private static CatalogBundle WriteBundle(string name, GroupSettings group, List<(AssetAddress Asset, List<AssetAddress>)> members, string content, string folder)
    {
        // The final name holds the hash of the content, which is known only once the zip is
        // complete, hence a temporary name in the same folder.
        var temp = Path.Combine(folder, name + ".zip.tmp");
        using (var zip = ZipFile.Open(temp, ZipArchiveMode.Create))
        {
            // Assets with different keys may share one file, which is stored once. Sorting by path
            // keeps the order of the manifest out of the bundle's bytes.
            var files = members.Select(m => m.Asset).DistinctBy(EntryPath, StringComparer.Ordinal).OrderBy(EntryPath, StringComparer.Ordinal);
            foreach (var asset in files)
            {
                var path = EntryPath(asset);
                var level = !group.Compress || Compressed.Contains(Path.GetExtension(path)) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(path, level);
                // Has to be set before Open: in Create mode the entry's header can no longer
                // change once writing starts.
                entry.LastWriteTime = EntryTime;
                // Both streams close at the end of each turn, as an archive in Create mode allows
                // only one open entry at a time.
                using var input = asset.OpenRead(content);
                using var output = entry.Open();
                input.CopyTo(output);
            }
        }

        // Disposing the archive above writes the zip's directory, so the file can be hashed only
        // after that block.
        var sha = ContentHash(temp);
        // The first 16 of the 64 hex digits: changed content gets a new file name, and unchanged
        // content meets its earlier file, which the move replaces.
        var file = $"{name}_{sha[..16]}.zip";
        File.Move(temp, Path.Combine(folder, file), overwrite: true);
        return new CatalogBundle
        {
            Name = name,
            File = file,
            Group = group.Name,
            Size = new FileInfo(Path.Combine(folder, file)).Length,
            Sha256 = sha,
            BuiltIn = group.BuiltIn,
        };
    }

    /// <summary>
    /// Records direct needs only: if A's bundle needs B's and B's needs C's, the first does not
    /// list C's unless one of its own assets refers there. The sorted sets keep the lists in the
    /// same order from build to build.
    /// </summary>
    private static void AddDependencies(CatalogDocument document, List<(AssetAddress Asset, List<AssetAddress> References)> assets, Dictionary<AssetAddress, string> bundleOf)
    {
        // Each asset is visited once, with its own bundle; a per-bundle search of every asset grew as their product.
        var needs = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var (asset, references) in assets)
        {
            var bundle = bundleOf[asset];
            foreach (var reference in references)
            {
                var other = bundleOf[reference];
                // References within one bundle need no other file, so a bundle never depends on
                // itself.
                if (other != bundle)
                {
                    (needs.TryGetValue(bundle, out var set) ? set : needs[bundle] = new SortedSet<string>(StringComparer.Ordinal)).Add(other);
                }
            }
        }

        foreach (var bundle in document.Bundles)
        {
            bundle.Dependencies = needs.TryGetValue(bundle.Name, out var set) ? [.. set] : [];
        }
    }

    /// <summary>
    /// Used for both the zip entry's name and the catalog's Path, which must agree for the asset to
    /// be found in its bundle.
    /// </summary>
    private static string EntryPath(AssetAddress asset) => asset.File.Replace('\\', '/');

    /// <summary>
    /// Reads through a stream, so a large bundle is not held in memory whole.
    /// </summary>
    private static string ContentHash(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }
}
