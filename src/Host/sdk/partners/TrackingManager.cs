using Engine.Services;

namespace Host.Sdk.Partners;

/// <summary>Placeholder (logs only) with the entry points the boot and the consent sequence call; the partner wrappers replace it.</summary>
public sealed class TrackingManager
{
    public static TrackingManager instance { get; } = new();

    public void PreInit(string appKey) => Log.Debug("TrackingManager.PreInit (placeholder)");

    public void Init(string appKey, string channelId) => Log.Debug("TrackingManager.Init (placeholder)");
}
