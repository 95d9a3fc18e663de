using Engine.Audio;

namespace Bench.Audio;

/// <summary>A sound device stand-in that mixes every frame's real time into a buffer, as a card would pull it.</summary>
internal sealed class MixingOutput : IAudioOutput
{
    private readonly float[] _buffer = new float[48000 * 2];
    private double _pending;

    public int SampleRate => 48000;

    public int Channels => 2;

    /// <summary>Sum of what was mixed, so the work cannot be skipped.</summary>
    public double Energy { get; private set; }

    public void Update(AudioMixer mixer, double elapsedSeconds)
    {
        _pending += elapsedSeconds * SampleRate;
        var frames = Math.Min((int)_pending, _buffer.Length / Channels);
        _pending -= frames;
        if (frames == 0)
        {
            return;
        }

        mixer.Mix(_buffer, frames);
        Energy += _buffer[0] + _buffer[(frames * Channels) - 1];
    }

    public void Dispose()
    {
    }
}
