namespace Host.Sdk.Partners;

/// <summary>Placeholder with the entry points the boot and the consent sequence call; the partner wrappers replace it.</summary>
public sealed class TrackingManager
{
    public static TrackingManager instance { get; } = new();

    public void PreInit(string appKey) => throw new NotImplementedException();

    public void Init(string appKey, string channelId) => throw new NotImplementedException();
}
