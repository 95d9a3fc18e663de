namespace Host.Sdk.Combine;

/// <summary>Placeholder with the boot's entry points; the combined SDK layer replaces it.</summary>
public sealed class NBCombineBridgeManager
{
    public static NBCombineBridgeManager instance { get; } = new();

    public string deviceId = "";

    public void InitEvent() => throw new NotImplementedException();
}
