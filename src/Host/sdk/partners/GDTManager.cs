using Engine.Scene;
using Engine.Services;

namespace Host.Sdk.Partners;

/// <summary>Placeholder (logs only) with the entry points the consent sequence calls; the partner wrappers replace it.</summary>
public sealed class GDTManager : Component
{
    public static GDTManager? instance { get; private set; }

    protected override void OnCreate() => instance = this;

    public void Init() => Log.Debug("GDTManager.Init (placeholder)");
}
