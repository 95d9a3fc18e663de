using Engine.Scene;

namespace Host.Sdk.Partners;

/// <summary>Placeholder with the entry points the consent sequence calls; the partner wrappers replace it.</summary>
public sealed class GravitySDKManager : Component
{
    public static GravitySDKManager? Instance { get; private set; }

    public void StartGravityEngine(string accessToken, string clientId, string channel) => throw new NotImplementedException();

    public void Initialize(string clientId, string nickName, string openId) => throw new NotImplementedException();
}
