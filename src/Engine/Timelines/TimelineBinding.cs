using Engine.Scene;

namespace Engine.Timelines;

/// <summary>The scene object a track of the player's timeline drives, by track name.</summary>
[Serializable]
public sealed class TimelineBinding
{
    public string Track = string.Empty;
    public SceneObject? Target;
}
