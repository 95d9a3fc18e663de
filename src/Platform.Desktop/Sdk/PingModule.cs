using Engine.Services;
using Host.Sdk;

namespace Platform.Desktop.Sdk;

/// <summary>
/// A built-in module for checking the bridge end to end: "ping" answers <c>status</c> "0" with the
/// given <c>message</c> to the named <c>callbackObject</c> and <c>callbackMethod</c>, and returns "pong".
/// </summary>
public sealed class PingModule : DesktopSdkModule
{
    public const string ModuleName = "Ping";

    public PingModule(SdkCallbackSender answers)
        : base(answers)
    {
        On("ping", Ping);
    }

    private string Ping(string info)
    {
        var arguments = NBSDKJsonMapper.ToObject(info);
        if (arguments?.GetJsonType() != NBSDKJsonType.Object || arguments["callbackObject"].ToString() == "")
        {
            Log.Error($"SDK ping needs a JSON object naming its callbackObject and callbackMethod, got: {info}");
            return "";
        }

        Answers.Send(arguments["callbackObject"].ToString(), arguments["callbackMethod"].ToString(), "0", arguments["message"].ToString());
        return "pong";
    }
}
