namespace Host.Sdk.AntiAddiction;

/// <summary>The anti-addiction facade, created with its persistent answer receiver on first use.</summary>
public static class NBAntiAddictionBridge
{
    internal const string CallbackObjectName = "NBAntiAddictionBridgeCallback";

    private static INBAntiAddiction? _instance;

    public static INBAntiAddiction Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new NBAntiAddiction();
                SdkCallbackObject.Create<NBAntiAddictionBridgeCallback>(CallbackObjectName);
            }

            return _instance;
        }
    }

    /// <summary>Forgets the facade, so the next use builds it again in the current runtime.</summary>
    internal static void Reset() => _instance = null;
}
