namespace Host.Sdk.Partners;

/// <summary>The platform's customer-service chat SDK, installed by the app entry; without one the calls are logged and skipped.</summary>
public static class CustomerChatSdk
{
    public static ICustomerChatSdk? Current { get; set; }
}
