using Engine.Scene;

namespace Host.Resources;

/// <summary>Loaded content that newer content replaced, held while the objects that may show it live.</summary>
/// <param name="Users">Objects made from it; once none is alive, <paramref name="Release"/> lets it go.</param>
public sealed record RetiredContent(IReadOnlyList<SceneObject> Users, Action Release)
{
    public bool InUse => Users.Any(EngineObject.IsAlive);
}
