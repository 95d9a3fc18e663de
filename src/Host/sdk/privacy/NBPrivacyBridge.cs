namespace Host.Sdk.Privacy;

/// <summary>The consent facade, created with its persistent answer receiver on first use.</summary>
public static class NBPrivacyBridge
{
    internal const string CallbackObjectName = "NBPrivacyBridgeCallback";

    private static INBPrivacy? _instance;

    public static INBPrivacy Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new NBPrivacy();
                SdkCallbackObject.Create<NBPrivacyBridgeCallback>(CallbackObjectName);
            }

            return _instance;
        }
    }

    /// <summary>Forgets the facade, so the next use builds it again in the current runtime.</summary>
    internal static void Reset() => _instance = null;
}
