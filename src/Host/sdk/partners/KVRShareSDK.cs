using Engine.Scene;

namespace Host.Sdk.Partners;

/// <summary>Placeholder with the entry points the consent sequence calls; the partner wrappers replace it.</summary>
public sealed class KVRShareSDK : Component
{
    public static KVRShareSDK? instance { get; private set; }

    public void SubmitPolicyGrantResult() => throw new NotImplementedException();
}
