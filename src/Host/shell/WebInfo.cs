using System.Text.Json;
using Engine.Json;
using Engine.Loop;

namespace Host.Shell;

/// <summary>
/// The login-address configuration record, read by field name; absent members keep these
/// defaults. Two catalog paths or versions travel joined by a vertical bar, one per package.
/// </summary>
public sealed class WebInfo
{
    private static readonly string[] RequiredMembers = ["version", "loadPath"];

    public string addr = string.Empty;
    public int port;
    public string loadKey = string.Empty;
    public string loadPath = string.Empty;
    public string version = string.Empty;
    public int packType;
    public string extrainfo = string.Empty;
    public float realtimeSinceStartup = Time.RealtimeSinceStartup;
    public long server_time = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    public string forceUpdate = string.Empty;

    [NonSerialized]
    public string version2 = string.Empty;

    [NonSerialized]
    public string loadPath2 = string.Empty;

    /// <summary>
    /// Reads the record. A member given as null, or no <c>version</c> or <c>loadPath</c> at all, is a
    /// configuration the client cannot boot with and fails like broken JSON; other absent members keep
    /// their defaults.
    /// </summary>
    public static WebInfo Parse(string json)
    {
        using (var document = JsonDocument.Parse(json))
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException($"The configuration is a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object.");
            }

            foreach (var member in root.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.Null)
                {
                    throw new JsonException($"The configuration's \"{member.Name}\" is null.");
                }
            }

            if (RequiredMembers.FirstOrDefault(name => !root.TryGetProperty(name, out _)) is { } missing)
            {
                throw new JsonException($"The configuration has no \"{missing}\".");
            }
        }

        return JsonRecords.FromJson<WebInfo>(json);
    }

    /// <summary>Splits the joined values: the first part for package 0, the second for package 1.</summary>
    public void FormatVersionData()
    {
        (version, version2) = Split(version);
        (loadPath, loadPath2) = Split(loadPath);
    }

    /// <summary>
    /// Both packages' catalogs must be web addresses: a configuration from the network may not point
    /// the client at its own files. Throws <see cref="FormatException"/> naming the address.
    /// </summary>
    public void CheckContentAddresses()
    {
        foreach (var address in new[] { loadPath + version + ".json", loadPath2 + version2 + ".json" })
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            {
                throw new FormatException($"The content address '{address}' is not an http or https URL.");
            }
        }
    }

    /// <summary>The init-panel variants of <see cref="loadKey"/>.</summary>
    public List<SubLoginPanleSuffix> ReadPanelVariants() => SubLoginPanleSuffix.ReadList(loadKey);

    private static (string First, string Second) Split(string joined)
    {
        var parts = joined.Split('|');
        return parts.Length == 2 ? (parts[0], parts[1]) : (joined, joined);
    }
}
