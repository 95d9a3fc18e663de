namespace Host.Sdk.Combine;

/// <summary>The handlers of a localised product query; an empty member ignores its outcome.</summary>
public sealed class NBCombineQueryLocalProductsCallback
{
    public Action<LocalProductInfos>? successCallback;
    public Action<CommonInfo>? failedCallback;
}
