namespace Host.Sdk.Combine;

/// <summary>One product as the store presents it in the player's locale.</summary>
public struct LocalProductInfo
{
    public string productId;
    public string title;
    public string desc;
    public string price;
    public string formatPrice;
    public string currencyCode;
}
