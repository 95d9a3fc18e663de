using Engine.Scene;

namespace Host.Sdk.Partners;

/// <summary>Placeholder with the entry points the consent sequence calls; the partner wrappers replace it.</summary>
public sealed class BuglyManager : Component
{
    public static BuglyManager? instance { get; private set; }

    public void init() => throw new NotImplementedException();

    public void SetUserId(string id) => throw new NotImplementedException();
}
