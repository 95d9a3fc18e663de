namespace Host.Sdk.Partners;

/// <summary>
/// The sharing SDK. Each request carries a number; its result reaches the receiving component
/// later, on the main thread.
/// </summary>
public interface IShareSdk
{
    void SubmitPolicyGrantResult(bool granted);

    /// <summary>Shows the platform menu at a screen position; the player's choice is shared.</summary>
    void ShowPlatformList(int reqId, int[] platforms, ShareContent content, int x, int y, ShareComponent receiver);

    void ShareContent(int reqId, int platform, ShareContent content, ShareComponent receiver);

    void Authorize(int reqId, int platform, ShareComponent receiver);

    void GetUserInfo(int reqId, int platform, ShareComponent receiver);
}
