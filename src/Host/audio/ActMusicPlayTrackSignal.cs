using Engine.Scene;
using Engine.Timelines;

namespace Host.Audio;

/// <summary>
/// On a music timeline's object: turns each rhythm signal the timeline delivers into a call of the
/// handlers, in the order they were added. Other markers are ignored.
/// </summary>
public sealed class ActMusicPlayTrackSignal : Component, IMarkerReceiver
{
    public SignalEvent? eventSignal;

    /// <summary>The timeline player on the same object, taken when the component is created.</summary>
    public TimelinePlayer? playableDirector;

    public void AddSignalEvent(SignalEvent signal) => eventSignal += signal;

    public void RemoveAllSignalEvent() => eventSignal = null;

    public void ParseSignal(int track, int type) => eventSignal?.Invoke(track, type);

    public void OnMarker(TimelinePlayer player, TimelineMarker marker)
    {
        if (marker is ActMusicPlaySignalWithParam signal)
        {
            ParseSignal(signal.track, (int)signal.type);
        }
    }

    protected override void OnCreate() => playableDirector = GetComponent<TimelinePlayer>();
}
