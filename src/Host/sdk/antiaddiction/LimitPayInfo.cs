namespace Host.Sdk.AntiAddiction;

/// <summary>The payment a pay-limit answer is about.</summary>
public struct LimitPayInfo
{
    public string status;
    public string message;
    public string playerId;
    public string serverId;
    public string openId;
    public string amount;
    public string extra;
}
