namespace Engine.Audio;

/// <summary>
/// No sound device: sources still advance in real time and report their ends, so a game without a
/// sound card (or a headless test) behaves as with one.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private double _pending;

    public SilentAudioOutput(int sampleRate = 48000)
    {
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public int Channels => 2;

    public void Update(AudioMixer mixer, double elapsedSeconds)
    {
        _pending += elapsedSeconds * SampleRate;
        var frames = (int)_pending;
        _pending -= frames;
        if (frames > 0)
        {
            mixer.Mix(Span<float>.Empty, frames);
        }
    }

    public void Dispose()
    {
    }
}
