using Engine.Scene;
using Engine.Services;

namespace Host.Sdk.Partners;

/// <summary>Placeholder (logs only) with the entry points the consent sequence calls; the partner wrappers replace it.</summary>
public sealed class JPushManager : Component
{
    public static JPushManager? instance { get; private set; }

    protected override void OnCreate() => instance = this;

    public void SetPrivacyBack(bool enable) => Log.Debug("JPushManager.SetPrivacyBack (placeholder)");
}
