using Engine;
using Engine.Scene;
using Engine.Services;
using Host.Sdk;

namespace Platform.Desktop.Sdk;

/// <summary>
/// Delivers module answers the way a phone does: the JSON text reaches the named method of the
/// named callback object on the main thread in the next frame, whichever thread answered.
/// </summary>
public sealed class SdkCallbackSender
{
    public void Send(string callbackObject, string method, string json) =>
        Runtime.Current.MainThread.Post(() => Deliver(callbackObject, method, json));

    /// <summary>Sends the answer envelope: <c>status</c>, <c>message</c> and, when given, <c>data</c>.</summary>
    public void Send(string callbackObject, string method, string status, string message, NBSDKJsonData? data = null)
    {
        var envelope = new NBSDKJsonData();
        envelope["status"] = status;
        envelope["message"] = message;
        if (data is not null)
        {
            envelope["data"] = data;
        }

        Send(callbackObject, method, envelope.ToJson());
    }

    private static void Deliver(string callbackObject, string method, string json)
    {
        var target = SceneObject.Find(callbackObject);
        if (target is null)
        {
            Log.Warning($"SDK answer {callbackObject}.{method} dropped: no scene object named '{callbackObject}'");
            return;
        }

        target.SendMessage(method, json);
    }
}
