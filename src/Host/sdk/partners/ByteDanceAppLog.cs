using Engine.Scene;

namespace Host.Sdk.Partners;

/// <summary>Placeholder with the entry points the consent sequence calls; the partner wrappers replace it.</summary>
public sealed class ByteDanceAppLog : Component
{
    public static ByteDanceAppLog? instance { get; private set; }

    public void Init() => throw new NotImplementedException();
}
