using Host.Sdk;

namespace Host.Tests.Sdk;

/// <summary>A native bridge that records what reached it and answers calls with a set text.</summary>
internal sealed class RecordingSdkBridge : INBSDKBridge
{
    public List<string> Calls { get; } = [];

    public string Result { get; set; } = "";

    public void NBSDKBridgeDoInit(string sdkName, string info) => Calls.Add($"init {sdkName} {info}");

    public string NBSDKBridgeCallFunc(string sdkName, string funcName, string info)
    {
        Calls.Add($"call {sdkName}.{funcName} {info}");
        return Result;
    }
}
