namespace Host.Sdk.Combine;

/// <summary>The handlers of a login answer; an empty member ignores its outcome.</summary>
public sealed class NBCombineLoginCallback
{
    public Action<LoginSuccessInfo>? successCallback;
    public Action<CommonInfo>? cancelCallback;
    public Action<CommonInfo>? failedCallback;
}
