using Engine.Timelines;

namespace Host.Audio;

/// <summary>A rhythm signal on a music timeline: the lane (1 to 5) and what the moment is.</summary>
public sealed class ActMusicPlaySignalWithParam : SignalMarker
{
    public int track;
    public AMP_Type type;
}
