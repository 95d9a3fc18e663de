using Engine.Scene;

namespace Host.Sdk.Privacy;

/// <summary>
/// Receives the consent decision. Here "1" means yes, unlike the other modules. An answer that does
/// not parse, or has no <c>data</c> object, raises here; the engine logs it, it is dropped and the
/// boot keeps waiting.
/// </summary>
public sealed class NBPrivacyBridgeCallback : Component
{
    private const string Yes = "1";

    public void NBPRAuthCallback(string json)
    {
        var answer = SdkAnswer.Parse(json);
        var agreed = answer.Status() == Yes;
        var channelPrivacyUsed = answer.Data().Text("use_channel_privacy") == Yes;
        NBPrivacyBridge.Instance.NBPRAuthCallback?.Invoke(agreed, channelPrivacyUsed);
    }
}
