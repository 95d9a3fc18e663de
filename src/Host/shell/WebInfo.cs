using Engine.Json;
using Engine.Loop;

namespace Host.Shell;

/// <summary>
/// The login-address configuration record, read by field name; absent members keep these
/// defaults. Two catalog paths or versions travel joined by a vertical bar, one per package.
/// </summary>
public sealed class WebInfo
{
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

    public static WebInfo Parse(string json) => JsonRecords.FromJson<WebInfo>(json);

    /// <summary>Splits the joined values: the first part for package 0, the second for package 1.</summary>
    public void FormatVersionData()
    {
        (version, version2) = Split(version);
        (loadPath, loadPath2) = Split(loadPath);
    }

    /// <summary>The init-panel variants of <see cref="loadKey"/>.</summary>
    public List<SubLoginPanleSuffix> ReadPanelVariants() => SubLoginPanleSuffix.ReadList(loadKey);

    private static (string First, string Second) Split(string joined)
    {
        var parts = joined.Split('|');
        return parts.Length == 2 ? (parts[0], parts[1]) : (joined, joined);
    }
}
