namespace Host.Sdk.Combine;

/// <summary>The answer to a localised product query, products in the store's order.</summary>
public struct LocalProductInfos
{
    public string status;
    public string message;
    public List<LocalProductInfo> localProductInfos;
}
