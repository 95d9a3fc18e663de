/*
 * Packs the dialog's contents into one JSON object and passes it to the native module. Neither
 * Start nor CheckAuth returns the decision: it reaches NBPrivacyBridgeCallback, which invokes the
 * handler stored here, so the handler has to be set before Start.
 */
namespace Host.Sdk.Privacy;

/// <summary>Turns consent requests into native calls of the "NBPrivacy" module.</summary>
public sealed class NBPrivacy : INBPrivacy
{
    private const string Module = "NBPrivacy";

    public void Start(IReadOnlyList<string>? protocolTitles, IEnumerable<KeyValuePair<string, string>>? permissionInfos, string appId = "", string appKey = "")
    {
        var titles = new NBSDKJsonData(new List<object>());
        // A null list is walked as an empty one, so the module still gets the field, with an empty
        // array.
        foreach (var title in protocolTitles ?? [])
        {
            titles.Add(title);
        }

        var permissions = new NBSDKJsonData(new List<object>());
        foreach (var (type, desc) in permissionInfos ?? [])
        {
            var permission = new NBSDKJsonData();
            permission["type"] = type ?? "";
            permission["desc"] = desc ?? "";
            permissions.Add(permission);
        }

        var info = new NBSDKJsonData();
        info["protocolTitles"] = titles;
        info["permissionInfos"] = permissions;
        info["appid"] = appId;
        info["appKey"] = appKey;
        PlatformUtil.CallFunc_Init(Module, "start", info);
        PlatformUtil.RegistModule("NBPrivacy_Bridge_Version", Module, "registVersion", "privacy");
    }

    public void CheckAuth() => PlatformUtil.CallFunc(Module, "checkAuth", null);

    /// <summary>
    /// Holds one handler; assigning replaces the previous one, and while it is null an answer is
    /// dropped.
    /// </summary>
    public Action<bool, bool>? NBPRAuthCallback { get; set; }
}
