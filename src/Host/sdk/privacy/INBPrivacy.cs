namespace Host.Sdk.Privacy;

/// <summary>The publisher's consent module: shows the user agreement and privacy policy and reports the decision.</summary>
public interface INBPrivacy
{
    /// <summary>Shows the consent dialog with these protocol titles and permissions (absent ones count as none).</summary>
    void Start(IReadOnlyList<string>? protocolTitles, IEnumerable<KeyValuePair<string, string>>? permissionInfos, string appId = "", string appKey = "");

    /// <summary>Asks for the consent state again; the answer comes through the same handler.</summary>
    void CheckAuth();

    /// <summary>Called with whether the player agreed and whether the channel's own dialog was used.</summary>
    Action<bool, bool>? NBPRAuthCallback { get; set; }
}
