namespace Host.Sdk.Partners;

/// <summary>The chat SDK's operations.</summary>
public interface ICustomerChatApi
{
    void Init(object activity, string appKey, string partnerId);

    void OpenChat(object activity, ChatInformation information);

    /// <summary>Signs the current user out of the chat.</summary>
    void SignOut(object activity, string context);
}
