namespace Host.Sdk.Combine;

/// <summary>The account of a successful login as the combined SDK reports it.</summary>
public struct LoginSuccessInfo
{
    public string uuid;
    public string status;
    public string message;
    public string openId;
    public string token;
    public string userId;
    public string unionId;
    public string channelId;
    public string identityBirthday;
    public string identityAge;
    public string paymentCode;
    public string passportCode;
}
