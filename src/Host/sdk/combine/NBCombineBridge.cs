namespace Host.Sdk.Combine;

/// <summary>The combined SDK facade, created with its persistent answer receiver on first use.</summary>
public static class NBCombineBridge
{
    internal const string CallbackObjectName = "NBCombineBridgeCallback";

    private static INBCombine? _instance;

    public static INBCombine Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new NBCombine();
                SdkCallbackObject.Create<NBCombineBridgeCallback>(CallbackObjectName);
            }

            return _instance;
        }
    }

    /// <summary>Forgets the facade, so the next use builds it again in the current runtime.</summary>
    internal static void Reset() => _instance = null;
}
