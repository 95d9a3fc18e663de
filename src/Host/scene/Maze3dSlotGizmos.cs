using Engine.Scene;

namespace Host.Scene;

/// <summary>Marks a slot of the maze with the name the scripts match it by.</summary>
public sealed class Maze3dSlotGizmos : Component
{
    public string matchName = string.Empty;
}
