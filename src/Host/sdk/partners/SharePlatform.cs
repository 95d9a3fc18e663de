namespace Host.Sdk.Partners;

/// <summary>The sharing SDK's platform codes of the platforms the game offers.</summary>
public enum SharePlatform
{
    SinaWeibo = 1,
    QZone = 6,
    WeChat = 22,
    WeChatMoments = 23,
    QQ = 24,
    Douyin = 59,
}
