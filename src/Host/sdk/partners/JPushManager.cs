using Engine.Scene;

namespace Host.Sdk.Partners;

/// <summary>Placeholder with the entry points the consent sequence calls; the partner wrappers replace it.</summary>
public sealed class JPushManager : Component
{
    public static JPushManager? instance { get; private set; }

    public void SetPrivacyBack(bool enable) => throw new NotImplementedException();
}
