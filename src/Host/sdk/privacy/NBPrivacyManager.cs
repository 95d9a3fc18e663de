using Engine.Services;
using Host.Sdk.AntiAddiction;
using Host.Sdk.Combine;
using Host.Sdk.Partners;
using Host.Shell;

namespace Host.Sdk.Privacy;

/// <summary>
/// Asks for consent at boot and, once the player agrees, starts everything that had to wait for it
/// in a fixed order, releasing the boot with "CMD_PRIVACY_BACK". A refusal quits the application.
/// </summary>
public sealed class NBPrivacyManager
{
    private const string AttributionChannelId = "8";
    private const string AnalyticsChannel = "nimbo";

    private static readonly string[] ProtocolTitles = ["用户协议", "隐私协议", "儿童隐私保护"];

    private static readonly KeyValuePair<string, string>[] PermissionInfos =
    [
        new("storage", "存储权限"),
        new("phone", "读取手机设备信息权限"),
        new("camera", "相机拍照权限"),
        new("location", "获取定位权限"),
        new("microphone", "手机麦克风权限"),
    ];

    private static NBPrivacyManager? _instance;

    /// <summary>Whether the module used the channel's own privacy dialog; false until consent.</summary>
    public bool hasChannelPrivacy;

    public static NBPrivacyManager instance => _instance ??= new NBPrivacyManager();

    private static INBPrivacy Facade => NBPrivacyBridge.Instance;

    /// <summary>Installs the consent handler; called at boot before <see cref="Start"/>.</summary>
    public void InitEvent() => Facade.NBPRAuthCallback = NBPRAuthCallback;

    /// <summary>Shows the consent dialog with the fixed protocol titles and permissions.</summary>
    public void Start() => Facade.Start(ProtocolTitles, PermissionInfos, "", "");

    public void CheckAuth() => Facade.CheckAuth();

    /// <summary>Forgets the manager and its consent state (tests start from a fresh boot).</summary>
    internal static void Reset() => _instance = null;

    // The order is fixed: identifiers are read only after consent, the boot is released once the SDK
    // modules were asked to start, and the partner SDKs follow. A step that throws ends the sequence.
    private void NBPRAuthCallback(bool isAgree, bool hasUsedChannelPrivacy)
    {
        if (!isAgree)
        {
            Application.Quit();
            return;
        }

        hasChannelPrivacy = hasUsedChannelPrivacy;
        UserCenter.deviceUniqueId = DeviceInfo.UniqueIdentifier;
        UserCenter.packageName = Application.Identifier;

        var combine = NBCombineBridgeManager.instance;
        combine.InitConfig();
        var deviceId = combine.deviceId;
        var settings = HostSettings.Current;
        TrackingManager.instance.Init(settings.AttributionAppKey, AttributionChannelId);
        GravitySDKManager.Instance?.StartGravityEngine(settings.AnalyticsEngineAccessToken, deviceId, AnalyticsChannel);
        GravitySDKManager.Instance?.Initialize(deviceId, "", "");
        var crashReports = Required(BuglyManager.instance);
        crashReports.init();
        crashReports.SetUserId(deviceId);
        combine.DoInit(Application.Version);
        NBAntiAddictionManager.instance.DoInit();

        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_PRIVACY_BACK);

        Required(KVRShareSDK.instance).SubmitPolicyGrantResult();
        Required(JPushManager.instance).SetPrivacyBack(true);
        Required(SobotManager.instance).Init();
        Required(GDTManager.instance).Init();
        Required(ByteDanceAppLog.instance).Init();
        Required(ThinkingAnalyticsManager.instance).Init();
        combine.DoADTrackingReport("START", "");
    }

    // The partner wrappers register themselves in the boot scene; one missing is a broken boot scene.
    private static T Required<T>(T? wrapper)
        where T : class =>
        wrapper ?? throw new InvalidOperationException($"{typeof(T).Name} is not in the boot scene.");
}
