namespace Host.Sdk;

/// <summary>
/// The native side of the publisher SDK: a phone's bridge class, or a desktop stand-in. Answers
/// come back later as JSON texts sent to named callback objects.
/// </summary>
public interface INBSDKBridge
{
    /// <summary>Initialises <paramref name="sdkName"/> with the JSON argument text.</summary>
    void NBSDKBridgeDoInit(string sdkName, string info);

    /// <summary>Calls <paramref name="funcName"/> of <paramref name="sdkName"/>; "" is sent when there are no arguments.</summary>
    string NBSDKBridgeCallFunc(string sdkName, string funcName, string info);
}
