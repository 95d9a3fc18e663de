/*
 * Answers sharing, sign-in and user-info requests without contacting any platform. Each request is
 * recorded, its result dictionary is built at once, and a shared helper posts the delivery to the
 * main thread, so the caller gets control back before its handler runs. The request id and
 * platform are handed back unchanged so that the receiver can match answer to request. No state is
 * kept between requests.
 */
using Engine;
using Engine.Scene;
using Host.Sdk.Partners;

namespace Platform.Desktop.Partners;

/// <summary>
/// The sharing SDK on the desktop: each request is recorded with the content as it is at that
/// moment and succeeds in the next frame; from the platform menu the first platform is taken, as
/// if the player chose it.
/// </summary>
public sealed class DesktopShare : IShareSdk
{
    public const string Sdk = "share";

    private readonly PartnerRecorder _recorder;

    internal DesktopShare(PartnerRecorder recorder)
    {
        _recorder = recorder;
    }

    public void SubmitPolicyGrantResult(bool granted) => _recorder.Record(Sdk, nameof(SubmitPolicyGrantResult), new { granted });

    public void ShowPlatformList(int reqId, int[] platforms, ShareContent content, int x, int y, ShareComponent receiver)
    {
        _recorder.Record(Sdk, nameof(ShowPlatformList), new { reqId, platforms, content.Text, content.Title, content.ImageUrl, content.ContentType, x, y });
        // The platforms 5 and 2 give 5; an empty array gives 0, and the request still succeeds.
        var chosen = platforms.Length > 0 ? platforms[0] : 0;
        Answer(receiver, receiver.OnShareResult, reqId, chosen, Result(chosen, content));
    }

    public void ShareContent(int reqId, int platform, ShareContent content, ShareComponent receiver)
    {
        _recorder.Record(Sdk, nameof(ShareContent), new { reqId, platform, content.Text, content.Title, content.ImageUrl, content.ContentType });
        Answer(receiver, receiver.OnShareResult, reqId, platform, Result(platform, content));
    }

    public void Authorize(int reqId, int platform, ShareComponent receiver)
    {
        _recorder.Record(Sdk, nameof(Authorize), new { reqId, platform });
        Answer(receiver, receiver.OnAuthResult, reqId, platform, new Dictionary<string, object?> { ["platform"] = platform });
    }

    public void GetUserInfo(int reqId, int platform, ShareComponent receiver)
    {
        _recorder.Record(Sdk, nameof(GetUserInfo), new { reqId, platform });
        // The nickname is the user name of the operating system's account. It goes to the receiver
        // only and is not part of the record.
        Answer(receiver, receiver.OnUserInfoResult, reqId, platform, new Dictionary<string, object?> { ["platform"] = platform, ["nickname"] = Environment.UserName });
    }

    /// <summary>
    /// Copies title and text out of the content now, so changes made before the delivery do not
    /// reach the result.
    /// </summary>
    private static Dictionary<string, object?> Result(int platform, ShareContent content) =>
        new() { ["platform"] = platform, ["title"] = content.Title, ["text"] = content.Text };

    private static void Answer(ShareComponent receiver, ShareResultHandler deliver, int reqId, int platform, Dictionary<string, object?> result) =>
        Runtime.Current.MainThread.Post(() =>
        {
            // Checked at delivery and not at the request, because the receiver may be destroyed in
            // between; its answer is then silently dropped.
            if (EngineObject.IsAlive(receiver))
            {
                deliver(reqId, ShareResponseState.Success, platform, result);
            }
        });
}
