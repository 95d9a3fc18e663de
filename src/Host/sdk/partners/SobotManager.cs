using Engine.Scene;
using Host.Shell;

namespace Host.Sdk.Partners;

/// <summary>
/// The customer-service chat's wrapper. Its SDK handles are taken when the component is first
/// enabled; calls before that fail.
/// </summary>
public sealed class SobotManager : Component
{
    public const string CMD_OPEN_SOBOT_VIEW = "CMD_OPEN_SOBOT_VIEW";

    private bool _enabledOnce;

    public static SobotManager? instance { get; private set; }

    public bool isShowOperatorInterceptorBtn;

    public string appKey = PartnerSettings.Current.ChatAppKey;

    public string robotKey = string.Empty;

    public string HostUrl = PartnerSettings.Current.ChatHostUrl;

    public ICustomerChatApi? Api { get; private set; }

    public ChatInformation? Information { get; private set; }

    /// <summary>The screen the chat opens over.</summary>
    public object? mContext { get; private set; }

    public void Init()
    {
        if (Chat(nameof(Init)) is { } api)
        {
            api.Init(mContext!, appKey, string.Empty);
        }
    }

    public void SetShowOperatorInterceptor(bool bShow) => isShowOperatorInterceptorBtn = bShow;

    /// <summary>Opens the chat for a partner id; the name and VIP level are not used.</summary>
    public void OpenZCChat(string partnerid, string userName, string vipLevel)
    {
        Init();
        if (Chat(nameof(OpenZCChat)) is not { } api)
        {
            return;
        }

        api.Init(mContext!, appKey, partnerid);
        var information = Information!;
        information.AppKey = appKey;
        information.RobotFirst = !isShowOperatorInterceptorBtn;
        information.PartnerId = partnerid;
        api.OpenChat(mContext!, information);
    }

    /// <summary>Asks the scripts to open their customer-service view, while they run.</summary>
    public void TransferOperatorInterceptor()
    {
        if (UserCenter.instance.luaInit)
        {
            LuaManager.Instance.SendNotification(CMD_OPEN_SOBOT_VIEW);
        }
    }

    public void ExitSobotChat(string context) => Chat(nameof(ExitSobotChat))?.SignOut(mContext!, context);

    protected override void OnCreate() => instance = this;

    protected override void OnEnable()
    {
        if (_enabledOnce)
        {
            return;
        }

        _enabledOnce = true;
        if (CustomerChatSdk.Current is not { } sdk)
        {
            return;
        }

        Api = sdk.OpenApi();
        Information = new ChatInformation();
        mContext = sdk.CurrentActivity();
        using var hostClass = sdk.OpenHostClass();
        hostClass.SetApiHost(HostUrl);
    }

    private ICustomerChatApi? Chat(string call) => PartnerSdk.Handle(CustomerChatSdk.Current, Api, "SobotManager." + call);
}
