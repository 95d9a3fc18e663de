namespace Engine.Audio;

/// <summary>
/// Where mixed sound goes. Once per frame the mixer hands the output the real time that passed;
/// the output pulls as many frames as it needs through <see cref="AudioMixer.Mix"/>.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Output frames per second.</summary>
    int SampleRate { get; }

    /// <summary>Output channels (interleaved in the mix buffer).</summary>
    int Channels { get; }

    /// <summary>Seconds of mixed sound the device still holds, not yet heard, right after a mix.</summary>
    double Latency => 0.0;

    void Update(AudioMixer mixer, double elapsedSeconds);
}
