/*
 * Numbers share, authorisation and user-info requests and hands them to the installed IShareSdk,
 * with this component as the receiver. Results come back later through the result methods, which
 * pass them to the handler field of their kind. Callers get the request number at once and can
 * compare it with the reqID of a later result.
 */
using Engine.Scene;

namespace Host.Sdk.Partners;

/// <summary>
/// The sharing SDK's component: share, authorisation and user-info requests, whose results come
/// back to the matching handler.
/// </summary>
public class ShareComponent : Component
{
    private int _nextRequest;

    /// <summary>
    /// If no handler is set when a result of its kind arrives, the result is dropped.
    /// </summary>
    public ShareResultHandler? authHandler;

    public ShareResultHandler? shareHandler;

    public ShareResultHandler? showUserHandler;

    public void SubmitPolicyGrantResult(bool granted) => Sdk(nameof(SubmitPolicyGrantResult))?.SubmitPolicyGrantResult(granted);

    /// <summary>Shows the platform menu; returns the request number.</summary>
    public int ShowPlatformList(int[] platforms, ShareContent content, int x, int y) =>
        Request(nameof(ShowPlatformList), (sdk, id) => sdk.ShowPlatformList(id, platforms, content, x, y, this));

    public int ShareTo(int platform, ShareContent content) =>
        Request(nameof(ShareTo), (sdk, id) => sdk.ShareContent(id, platform, content, this));

    public int Authorize(int platform) => Request(nameof(Authorize), (sdk, id) => sdk.Authorize(id, platform, this));

    public int GetUserInfo(int platform) => Request(nameof(GetUserInfo), (sdk, id) => sdk.GetUserInfo(id, platform, this));

    public void OnShareResult(int reqID, ShareResponseState state, int platform, Dictionary<string, object?> result) =>
        shareHandler?.Invoke(reqID, state, platform, result);

    public void OnAuthResult(int reqID, ShareResponseState state, int platform, Dictionary<string, object?> result) =>
        authHandler?.Invoke(reqID, state, platform, result);

    public void OnUserInfoResult(int reqID, ShareResponseState state, int platform, Dictionary<string, object?> result) =>
        showUserHandler?.Invoke(reqID, state, platform, result);

    private static IShareSdk? Sdk(string call) => PartnerSdk.Resolve(ShareSdk.Current, "ShareComponent." + call);

    private int Request(string call, Action<IShareSdk, int> request)
    {
        // Counts up before use, so a component's first request is 1; each component counts for
        // itself. The number is taken and returned without an SDK too, but then nothing is sent
        // and no result follows.
        var id = ++_nextRequest;
        if (Sdk(call) is { } sdk)
        {
            request(sdk, id);
        }

        return id;
    }
}
