using Engine.Scene;
using Host.Shell;

namespace Host.Sdk.Partners;

/// <summary>
/// The game's sharing component: one reused share content, the platform menu of the game, and
/// share results posted to the scripts.
/// </summary>
public sealed class KVRShareSDK : ShareComponent
{
    public const string CMD_SHARE_WITH_PANEL_RETURN = "CMD_SHARE_WITH_PANEL_RETURN";
    public const int MenuX = 100;
    public const int MenuY = 100;

    private static readonly SharePlatform[] MenuPlatforms =
        [SharePlatform.QQ, SharePlatform.QZone, SharePlatform.Douyin, SharePlatform.WeChat, SharePlatform.WeChatMoments, SharePlatform.SinaWeibo];

    private bool _enabledOnce;

    public static KVRShareSDK? instance { get; private set; }

    /// <summary>The sharing SDK's component on this scene object (this one: it is a subclass).</summary>
    public ShareComponent? ssdk { get; private set; }

    /// <summary>Reused by every share, so each share overwrites the previous one's text, title and image.</summary>
    public ShareContent content { get; } = new();

    public List<int> platfsList { get; } = [];

    /// <summary>Tells the sharing SDK that the player accepted the privacy policy.</summary>
    public void SubmitPolicyGrantResult() => BaseComponent().SubmitPolicyGrantResult(true);

    public void Share(string imaPath, string shareContent, string title)
    {
        Fill(imaPath, shareContent, title);
        BaseComponent().ShowPlatformList([.. platfsList], content, MenuX, MenuY);
    }

    public void ShareWithType(int type, string imaPath, string shareContent, string title)
    {
        Fill(imaPath, shareContent, title);
        BaseComponent().ShareTo(type, content);
    }

    protected override void OnEnable()
    {
        if (_enabledOnce)
        {
            return;
        }

        _enabledOnce = true;
        ssdk = SceneObject.GetComponent<ShareComponent>();
        instance = this;
        var sdk = BaseComponent();
        sdk.authHandler = IgnoreResult;
        sdk.shareHandler = OnShareResultHandler;
        sdk.showUserHandler = IgnoreResult;
        platfsList.Clear();
        platfsList.AddRange(MenuPlatforms.Select(p => (int)p));
    }

    private static void IgnoreResult(int reqID, ShareResponseState state, int platform, Dictionary<string, object?> result)
    {
    }

    private static void OnShareResultHandler(int reqID, ShareResponseState state, int platform, Dictionary<string, object?> result) =>
        LuaManager.Instance.SendNotification(CMD_SHARE_WITH_PANEL_RETURN, (int)state, platform, result);

    private ShareComponent BaseComponent() =>
        ssdk ?? throw new InvalidOperationException("KVRShareSDK was not enabled, so it holds no sharing component");

    private void Fill(string imaPath, string shareContent, string title)
    {
        content.Text = shareContent;
        content.Title = title;
        content.ImageUrl = imaPath;
        content.ContentType = ShareContent.ImageType;
    }
}
