namespace Host.Sdk.Partners;

/// <summary>The chat SDK's host configuration, opened for one change.</summary>
public interface ICustomerChatHostClass : IDisposable
{
    void SetApiHost(string url);
}
