namespace Host.Net;

/// <summary>
/// Network settings the application may override at start-up. Both ends of a connection must hold
/// the same default key, so the local game server reads it from here too.
/// </summary>
public static class NetSettings
{
    /// <summary>The packet cipher's default key when no setting overrides it.</summary>
    public const string BuiltInDefaultKey = "mhqa8rkewtjl2pov";

    private static string _defaultKey = BuiltInDefaultKey;

    /// <summary>The main game server's host; the local services hand out a loopback IPv4 address.</summary>
    public static string MainGameServerHost { get; set; } = "127.0.0.1";

    public static int MainGameServerPort { get; set; } = 16971;

    /// <summary>
    /// The text of the packet cipher's default key (its UTF-8 form must be 16, 24 or 32 bytes).
    /// Setting it rebuilds the default transforms at once; an unusable key is rejected and the old one kept.
    /// </summary>
    public static string DefaultKey
    {
        get => _defaultKey;
        set
        {
            Utils.InstallDefaultKey(value);
            _defaultKey = value;
        }
    }
}
