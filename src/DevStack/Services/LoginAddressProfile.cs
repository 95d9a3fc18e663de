namespace DevStack.Services;

/// <summary>
/// What the login-address service answers for one package version and area. Content paths that
/// are not absolute URLs are taken relative to the local content server.
/// </summary>
public sealed record LoginAddressProfile
{
    /// <summary>Matches any version.</summary>
    public const string AnyVersion = "*";

    /// <summary>The package version the client sends as "v", or <see cref="AnyVersion"/>.</summary>
    public string Version { get; init; } = AnyVersion;

    /// <summary>The area number the client sends as "area"; null matches every area.</summary>
    public int? Area { get; init; }

    public string SecondServerHost { get; init; } = "127.0.0.1";

    public int SecondServerPort { get; init; }

    public IReadOnlyList<InitPanelVariant> InitPanelVariants { get; init; } = [];

    /// <summary>One catalog base location, or two: the first for package 0, the second for package 1.</summary>
    public IReadOnlyList<string> ContentPaths { get; init; } = ["catalogs/"];

    /// <summary>One content version, or two, per package as the paths.</summary>
    public IReadOnlyList<string> ContentVersions { get; init; } = ["1"];

    /// <summary>3 marks a package that updates without asking.</summary>
    public int PackType { get; init; }

    /// <summary>
    /// Carried to the game as it is. Left empty, it names the server list when the profile has one:
    /// "serverlist=" and the list's URL.
    /// </summary>
    public string ExtraInfo { get; init; } = string.Empty;

    /// <summary>Zones on the server list, all on this profile's game server; 0: no list.</summary>
    public int ServerCount { get; init; } = 300;

    /// <summary>Keys and values sent as the "forceUpdate" object text; empty sends "".</summary>
    public IReadOnlyDictionary<string, string> ForceUpdate { get; init; } = new Dictionary<string, string>();

    public bool Matches(string version, int area) =>
        (Version == AnyVersion || string.Equals(Version, version, StringComparison.Ordinal)) && (Area is null || Area == area);

    internal void Validate()
    {
        if (ServerCount < 0)
        {
            throw new ArgumentException($"The profile for version '{Version}' needs a server count of 0 or more.");
        }

        if (ContentPaths.Count is < 1 or > 2 || ContentVersions.Count is < 1 or > 2)
        {
            throw new ArgumentException($"The profile for version '{Version}' needs one or two content paths and one or two versions.");
        }
    }
}
