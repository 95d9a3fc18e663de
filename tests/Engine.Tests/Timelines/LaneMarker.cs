using Engine.Timelines;

namespace Engine.Tests.Timelines;

public enum LaneKind
{
    Tap,
    Hold,
}

/// <summary>A marker type of a game's own, with parameters read from the file's fields.</summary>
public sealed class LaneMarker : SignalMarker
{
    public int lane;
    public LaneKind kind;
}
