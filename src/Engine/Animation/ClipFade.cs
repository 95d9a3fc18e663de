namespace Engine.Animation;

/// <summary>
/// A cross-fade between two playbacks: the outgoing one keeps playing, without its events, while
/// the incoming one's weight grows from 0 to 1 over the fade's length.
/// </summary>
internal sealed class ClipFade
{
    private ClipPlayback? _outgoing;
    private float _outgoingSpeed;
    private float _length;
    private float _elapsed;

    /// <summary>Starts a fade; with no outgoing playback or no length, the incoming one weighs fully at once.</summary>
    public void Begin(ClipPlayback? outgoing, float outgoingSpeed, ClipPlayback incoming, float length)
    {
        _outgoing = length > 0f ? outgoing : null;
        _outgoingSpeed = outgoingSpeed;
        _length = length;
        _elapsed = 0f;
        incoming.Weight = _outgoing is null ? 1f : 0f;
    }

    /// <summary>The playback fading out, while the fade lasts.</summary>
    public ClipPlayback? Outgoing => _outgoing;

    public void Clear() => _outgoing = null;

    /// <summary>Plays the outgoing clip on by the seconds and sets the incoming one's weight for this frame.</summary>
    public void Advance(float seconds, ClipPlayback incoming)
    {
        if (_outgoing is null)
        {
            return;
        }

        _elapsed += seconds;
        _outgoing.Advance(seconds * _outgoingSpeed, fireEvents: false);
        incoming.Weight = Math.Clamp(_elapsed / _length, 0f, 1f);
        if (incoming.Weight >= 1f)
        {
            _outgoing = null;
        }
    }
}
