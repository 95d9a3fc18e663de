namespace Host.Sdk.Combine;

/// <summary>The handlers of a real-name answer; an empty member ignores its outcome.</summary>
public sealed class NBCombineRealNameCallback
{
    public Action<RealNameSuccessInfo>? successCallback;
    public Action<UnRealNameInfo>? unRealNameCallback;
    public Action<CommonInfo>? cancelRealNameCallback;
    public Action<CommonInfo>? failedCallback;
}
