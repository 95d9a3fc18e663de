namespace Lua.Tests.Fixtures;

/// <summary>Closed generic members, a nested enum and a property of a managed struct type.</summary>
public sealed class Panel
{
    public enum Side
    {
        Left = 1,
        Right = 2,
    }

    public Signal<int> Moved { get; } = new();

    public Signal<string> Renamed = new();

    public Hit LastHit { get; set; } = new("none", 0);

    public Side Docked { get; set; } = Side.Left;

    public void Move(int by) => Moved.Invoke(by);

    public int DepthOf(Hit hit) => hit.Depth;
}
