namespace Host.Sdk.Combine;

/// <summary>The outcome of a payment: the SDK's order id and the game's own.</summary>
public struct PayInfo
{
    public string status;
    public string message;
    public string orderId;
    public string gameOrderId;
}
