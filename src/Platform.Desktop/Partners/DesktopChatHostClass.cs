using Host.Sdk.Partners;

namespace Platform.Desktop.Partners;

/// <summary>The chat SDK's host configuration on the desktop: the change and the release are recorded.</summary>
internal sealed class DesktopChatHostClass(PartnerRecorder recorder) : ICustomerChatHostClass
{
    public void SetApiHost(string url) => recorder.Record(DesktopCustomerChat.Sdk, nameof(SetApiHost), new { url });

    public void Dispose() => recorder.Record(DesktopCustomerChat.Sdk, "ReleaseHostClass");
}
