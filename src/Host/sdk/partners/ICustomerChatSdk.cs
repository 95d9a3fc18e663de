namespace Host.Sdk.Partners;

/// <summary>
/// The customer-service chat SDK: its API class, the current activity it works in, and its host
/// configuration class, opened to set the API address and released afterwards.
/// </summary>
public interface ICustomerChatSdk
{
    ICustomerChatApi OpenApi();

    /// <summary>The screen the chat opens over (the phone's current activity).</summary>
    object CurrentActivity();

    ICustomerChatHostClass OpenHostClass();
}
