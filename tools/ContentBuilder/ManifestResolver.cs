/*
 * Builds one flat manifest from a tree of them, with asset paths rewritten to be relative to the
 * content root. Resolve starts the recursion and Join does the walk: a manifest's own groups and
 * assets go in first, then each include, depth first, so result order follows the order of
 * writing. All levels add to the same result and share the record of where each group was first
 * defined. Script lists and skeletons with an "images" setting gain extra assets on the way, whose
 * content is kept in memory as GeneratedBytes.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Content.Formats;

namespace ContentBuilder;

/// <summary>
/// Turns a manifest as written into the flat list the build packs: included manifests joined in
/// (their asset files relative to themselves), script folders expanded into one text asset per
/// module plus the script list naming them, skeleton images packed into atlas pages.
/// </summary>
public static class ManifestResolver
{
    public static AddressManifest Resolve(string manifestPath, string contentRoot)
    {
        var root = Path.GetFullPath(contentRoot);
        var result = new AddressManifest();
        Join(Path.GetFullPath(manifestPath), root, result, [], new Dictionary<string, (GroupSettings, string)>(StringComparer.Ordinal));
        return result;
    }

    private static void Join(string path, string root, AddressManifest result, List<string> including, Dictionary<string, (GroupSettings Group, string Path)> groupOrigins)
    {
        // Holds the chain of manifests from the first one down to this one, not all those seen so
        // far: two siblings may include the same manifest without it counting as a cycle.
        if (including.Contains(path, StringComparer.Ordinal))
        {
            throw new BuildException($"Manifests include each other in a cycle: {string.Join(" -> ", including.Append(path))}");
        }

        var manifest = AddressManifest.Load(path);
        var folder = Path.GetDirectoryName(path)!;
        var prefix = Path.GetRelativePath(root, folder).Replace('\\', '/');
        // A relative path that climbs out starts with "..", and on Windows a folder on another
        // drive comes back rooted, so both forms must be refused. "..data" is a legal folder name,
        // hence the test for "../" with its slash.
        if (prefix == ".." || prefix.StartsWith("../", StringComparison.Ordinal) || Path.IsPathRooted(prefix))
        {
            throw new BuildException($"The included manifest {path} lies outside the content folder {root}.");
        }

        // With root /c, the manifest /c/maps/addresses.json gives "maps/" and /c/addresses.json
        // gives an empty prefix, so prefix + file is relative to the root in both cases.
        prefix = prefix == "." ? string.Empty : prefix + "/";
        foreach (var group in manifest.Groups)
        {
            AddGroup(group, path, result, groupOrigins);
        }

        foreach (var asset in manifest.Assets)
        {
            // A scripts folder decides the case before the type does. A skeleton without an
            // "images" setting falls through to the last branch and is packed as written.
            if (asset.Scripts is { } scripts)
            {
                AddScripts(asset, prefix + scripts.Replace('\\', '/').TrimEnd('/'), root, result);
            }
            else if (asset.Type == AssetTypes.Skeleton && asset.Settings is { ValueKind: JsonValueKind.Object } settings && settings.TryGetProperty("images", out var images))
            {
                // Must come before Expand, which looks for the skeleton under the root by this
                // path and names the page files after it.
                asset.File = prefix + asset.File.Replace('\\', '/');
                SkeletonAtlas.Expand(asset, Path.Combine(root, prefix + images.GetString()!.Replace('\\', '/')), root, result);
            }
            else
            {
                asset.File = prefix + asset.File.Replace('\\', '/');
                result.Assets.Add(asset);
            }
        }

        foreach (var include in manifest.Include)
        {
            // Passes on a new list, so the chain of this level is unchanged for the next include.
            Join(Path.GetFullPath(Path.Combine(folder, include)), root, result, [.. including, path], groupOrigins);
        }
    }

    // Manifests that share a group may each define it, as long as they agree on its settings;
    // a group defined twice in one manifest is left for the validator to report.
    private static void AddGroup(GroupSettings group, string path, AddressManifest result, Dictionary<string, (GroupSettings Group, string Path)> origins)
    {
        if (!origins.TryGetValue(group.Name, out var first) || first.Path == path)
        {
            // TryAdd keeps the first definition as the one later manifests are compared with. A
            // matching definition from another manifest adds nothing to the result.
            origins.TryAdd(group.Name, (group, path));
            result.Groups.Add(group);
            return;
        }

        var known = first.Group;
        if (known.BuiltIn != group.BuiltIn || known.Compress != group.Compress || known.Packing != group.Packing || known.MaxBundleSize != group.MaxBundleSize)
        {
            throw new BuildException($"The group '{group.Name}' of {path} has other settings than where it was first defined.");
        }
    }

    private static void AddScripts(AssetAddress list, string folder, string root, AddressManifest result)
    {
        var directory = Path.Combine(root, folder);
        if (!Directory.Exists(directory))
        {
            throw new BuildException($"The script list '{list.Key}' names the folder {directory}, which does not exist.");
        }

        var records = new JsonArray();
        // Sorted ordinally because the file system promises no order; the same folder then gives
        // the same list on each machine.
        foreach (var file in Directory.EnumerateFiles(directory, "*.lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(directory, file).Replace('\\', '/');
            // For the list key "scripts", the file ai/guard.lua becomes module "ai.guard" and
            // asset key "scripts/ai.guard".
            var module = relative[..^".lua".Length].Replace('/', '.');
            var key = $"{list.Key}/{module}";
            result.Assets.Add(new AssetAddress { Key = key, File = $"{folder}/{relative}", Type = AssetTypes.Text, Group = list.Group });
            records.Add(new JsonObject { ["key"] = module, ["source"] = new JsonObject { ["$asset"] = key } });
        }

        // The list's file name is the last part of its key: "game/scripts" over the folder lua
        // gives lua/scripts.json. The name must be free, since the list's bytes are generated and
        // would otherwise share a path with a real file.
        var listFile = $"{folder}/{list.Key.Split('/')[^1]}.json";
        if (File.Exists(Path.Combine(root, listFile)))
        {
            throw new BuildException($"The script list '{list.Key}' would be written as {listFile}, which is already a file of the content folder.");
        }

        list.Type = string.IsNullOrEmpty(list.Type) ? AssetTypes.Data : list.Type;
        list.File = listFile;
        // Reads list.Type, so the default has to be filled in first. Types other than Object get
        // the bare array of records.
        list.GeneratedBytes = JsonSerializer.SerializeToUtf8Bytes<JsonNode>(list.Type == AssetTypes.Object ? ScriptObject(list, records) : records);
        result.Assets.Add(list);
    }

    /// <summary>The records as one field of a game data object named by the entry's settings <c>objectType</c> and <c>listField</c>.</summary>
    private static JsonObject ScriptObject(AssetAddress list, JsonArray records)
    {
        // A missing setting and one that is not a string both give null, and so end in the same
        // error as an empty one.
        string? Setting(string name) =>
            list.Settings is { ValueKind: JsonValueKind.Object } settings && settings.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

        var type = Setting("objectType");
        var field = Setting("listField");
        if (string.IsNullOrEmpty(type) || string.IsNullOrEmpty(field))
        {
            throw new BuildException($"The script list '{list.Key}' is an object asset: its settings need \"objectType\" and \"listField\".");
        }

        return new JsonObject
        {
            [DataObjectJson.TypeMember] = type,
            [DataObjectJson.FieldsMember] = new JsonObject { [field] = records },
        };
    }
}
