using Engine.Scene;

namespace Host.Sdk.Partners;

/// <summary>
/// The analytics engine's presence on a scene object: it sends what is queued when the player
/// leaves the app, so events of a session are not lost with the process.
/// </summary>
public sealed class AnalyticsEngineComponent : Component
{
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            AnalyticsEngineSdk.Current?.Flush();
        }
    }

    protected override void OnApplicationQuit() => AnalyticsEngineSdk.Current?.Flush();
}
