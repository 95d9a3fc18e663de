using Host.Sdk;

namespace HostTestSupport;

/// <summary>
/// A native bridge that records what reached it and answers calls with a set text, or with the
/// text set for that function in <see cref="Answers"/>.
/// </summary>
public sealed class RecordingSdkBridge : INBSDKBridge
{
    public List<string> Calls { get; } = [];

    public string Result { get; set; } = "";

    public Dictionary<string, string> Answers { get; } = [];

    /// <summary>Runs for every call and init as it arrives, with its recorded line.</summary>
    public Action<string>? Observer { get; set; }

    public void NBSDKBridgeDoInit(string sdkName, string info) => Record($"init {sdkName} {info}");

    public string NBSDKBridgeCallFunc(string sdkName, string funcName, string info)
    {
        Record($"call {sdkName}.{funcName} {info}");
        return Answers.GetValueOrDefault(funcName, Result);
    }

    private void Record(string line)
    {
        Calls.Add(line);
        Observer?.Invoke(line);
    }
}
