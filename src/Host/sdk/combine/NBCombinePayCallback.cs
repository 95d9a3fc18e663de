namespace Host.Sdk.Combine;

/// <summary>The handlers of a payment answer; an empty member ignores its outcome.</summary>
public sealed class NBCombinePayCallback
{
    public Action<PayInfo>? successCallback;
    public Action<PayInfo>? cancelCallback;
    public Action<PayInfo>? failedCallback;
    public Action<PayInfo>? unknownCallback;
}
