using Engine.Scene;

namespace HostTestSupport;

/// <summary>
/// A native SDK side where the player agrees: the consent module's start is answered "agreed",
/// and the combined module's init "done", each early in the next frame as a phone delivers them.
/// </summary>
public static class ConsentingSdkBridge
{
    private const string Agreed = """{"status":"1","message":"","data":{"use_channel_privacy":"0"}}""";
    private const string Initialised = """{"status":"0","message":""}""";

    public static RecordingSdkBridge Create()
    {
        var bridge = new RecordingSdkBridge();
        bridge.Observer = line =>
        {
            if (line.StartsWith("init NBPrivacy ", StringComparison.Ordinal))
            {
                Answer("NBPrivacyBridgeCallback", "NBPRAuthCallback", Agreed);
            }
            else if (line.StartsWith("init NBCombine ", StringComparison.Ordinal))
            {
                Answer("NBCombineBridgeCallback", "NBCombineInitCallback", Initialised);
            }
        };
        return bridge;
    }

    private static void Answer(string receiver, string method, string json) =>
        Engine.Runtime.Current.MainThread.Post(() => SceneObject.Find(receiver)?.SendMessage(method, json));
}
