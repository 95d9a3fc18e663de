using Engine;
using Engine.Services;
using Host.Sdk;
using Platform.Desktop.Dialogs;

namespace Platform.Desktop.Sdk;

/// <summary>
/// "NBPrivacy": the consent dialog with the titles and permissions the game sends. An agreement is kept
/// in the preferences, so later starts answer at once; a refusal is not kept and is asked again next start.
/// Consent answers "1" for agreed, unlike the other modules.
/// </summary>
public sealed class PrivacyModule : DesktopSdkModule
{
    public const string ModuleName = "NBPrivacy";
    public const string CallbackObject = "NBPrivacyBridgeCallback";
    public const string CallbackMethod = "NBPRAuthCallback";
    public const string AgreedKey = "desktop_sdk.privacy_agreed";

    public PrivacyModule(SdkCallbackSender answers)
        : base(answers)
    {
        OnInit(Start);
        On("checkAuth", (string _) => Answer(IsAgreed));
    }

    private static bool IsAgreed => Runtime.Current.Preferences.GetInt(AgreedKey) == 1;

    private void Start(string info)
    {
        if (IsAgreed)
        {
            Answer(true);
            return;
        }

        var arguments = Arguments(info);
        var titles = Texts(arguments["protocolTitles"], item => item.ToString());
        var permissions = Texts(arguments["permissionInfos"], item => new PermissionInfo(item["type"].ToString(), item["desc"].ToString()));
        ConsentDialog.Show(titles, permissions, agreed =>
        {
            if (agreed)
            {
                var preferences = Runtime.Current.Preferences;
                preferences.SetInt(AgreedKey, 1);
                preferences.Save();
            }

            Log.Debug($"privacy consent: {(agreed ? "agreed" : "refused")}");
            Answer(agreed);
        });
    }

    private void Answer(bool agreed)
    {
        var data = new NBSDKJsonData();
        data["use_channel_privacy"] = "0";
        Answers.Send(CallbackObject, CallbackMethod, agreed ? "1" : "0", agreed ? "用户已同意" : "用户未同意", data);
    }

    private static List<T> Texts<T>(NBSDKJsonData array, Func<NBSDKJsonData, T> read) =>
        array.GetList()?.Select(read).ToList() ?? [];
}
