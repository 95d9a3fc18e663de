namespace Host.Sdk.AntiAddiction;

/// <summary>The handlers of a pay-limit answer; an empty member ignores its outcome.</summary>
public sealed class NBANLimitPayCallback
{
    public Action<LimitPayInfo>? successCallback;
    public Action<LimitPayInfo>? limitedCallback;
}
