namespace Host.Sdk.AntiAddiction;

/// <summary>The handlers of the anti-addiction module's real-name answer; an empty member ignores its outcome.</summary>
public sealed class NBANRealNameCallback
{
    public Action<CommonInfo>? successCallback;
    public Action<CommonInfo>? failureCallback;
}
