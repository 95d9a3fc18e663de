using Engine.Timelines;

namespace Content.Tests.Support;

/// <summary>A game's own marker type with a parameter the timeline file sets.</summary>
public sealed class NoteMarker : SignalMarker
{
    public int lane;
}
