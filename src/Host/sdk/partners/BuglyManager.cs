using Engine.Scene;
using Engine.Services;

namespace Host.Sdk.Partners;

/// <summary>Placeholder (logs only) with the entry points the consent sequence calls; the partner wrappers replace it.</summary>
public sealed class BuglyManager : Component
{
    public static BuglyManager? instance { get; private set; }

    protected override void OnCreate() => instance = this;

    public void init() => Log.Debug("BuglyManager.init (placeholder)");

    public void SetUserId(string id) => Log.Debug("BuglyManager.SetUserId (placeholder)");
}
