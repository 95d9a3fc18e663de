using Engine.Scene;
using Engine.Services;

namespace Host.Sdk.Partners;

/// <summary>Placeholder (logs only) with the entry points the consent sequence calls; the partner wrappers replace it.</summary>
public sealed class GravitySDKManager : Component
{
    public static GravitySDKManager? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;

    public void StartGravityEngine(string accessToken, string clientId, string channel) => Log.Debug("GravitySDKManager.StartGravityEngine (placeholder)");

    public void Initialize(string clientId, string nickName, string openId) => Log.Debug("GravitySDKManager.Initialize (placeholder)");
}
