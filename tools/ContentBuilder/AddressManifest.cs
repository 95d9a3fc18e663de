using System.Text.Json;
using System.Text.Json.Serialization;

namespace ContentBuilder;

/// <summary>
/// The addresses manifest (<c>addresses.json</c> in the content folder): groups, the assets in them,
/// and other manifests to include.
/// </summary>
public sealed class AddressManifest
{
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,

        // A misspelt or retired member stops the build instead of leaving an asset half described.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    private KeyIndex? _index;
    private List<AssetAddress>? _indexed;
    private int _indexedCount;

    /// <summary>Manifests whose groups and assets join this one, by path relative to this manifest.</summary>
    public List<string> Include { get; set; } = [];

    public List<GroupSettings> Groups { get; set; } = [];

    public List<AssetAddress> Assets { get; set; } = [];

    /// <summary>The asset a key names for an asset of a group: a key in that group wins over the same key elsewhere.</summary>
    public AssetAddress? Find(string key, string group)
    {
        // Builds look up every reference: an index (made again when assets were added) keeps that linear.
        if (_index is null || !ReferenceEquals(_indexed, Assets) || _indexedCount != Assets.Count)
        {
            _index = new KeyIndex(Assets);
            (_indexed, _indexedCount) = (Assets, Assets.Count);
        }

        return _index.Find(key, group);
    }

    public static AddressManifest Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new BuildException($"The addresses manifest {path} does not exist.");
        }

        try
        {
            return JsonSerializer.Deserialize<AddressManifest>(File.ReadAllBytes(path), JsonOptions)
                ?? throw new BuildException($"The addresses manifest {path} is empty.");
        }
        catch (JsonException e)
        {
            throw new BuildException($"The addresses manifest {path} is not valid: {e.Message}");
        }
    }
}
