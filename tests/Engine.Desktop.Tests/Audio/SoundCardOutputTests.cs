using System.Diagnostics;
using Engine.Audio;
using Engine.Desktop.Audio;
using Engine.Desktop.Services;
using Engine.Headless;
using Engine.Scene;
using TestSupport;

namespace Engine.Desktop.Tests.Audio;

/// <summary>
/// Sound really leaves the process: a private PulseAudio server with a null sink stands in for the
/// sound card, and its monitor is recorded while a sine plays.
/// </summary>
public sealed class SoundCardOutputTests : IDisposable
{
    private readonly PrivatePulseAudio _pulse = new();

    public SoundCardOutputTests() => NativeEnvironment.Set("PULSE_SERVER", _pulse.ServerAddress);

    public void Dispose()
    {
        NativeEnvironment.Set("PULSE_SERVER", null);
        _pulse.Dispose();
    }

    [Fact]
    public void Playing_source_is_heard_on_the_sound_device()
    {
        using var runner = new HeadlessRunner();
        var output = RaylibAudioOutput.TryOpen();
        Assert.NotNull(output);
        runner.Runtime.Audio.Output = output;
        var source = new SceneObject("tone").AddComponent<AudioSource>();
        source.Clip = Sine(seconds: 20f, amplitude: 0.5f);
        using var recording = _pulse.Record();

        source.Play();
        var clock = Stopwatch.StartNew();
        // The recorder delivers in large chunks; play until a second of sound has come through.
        while (recording.Seconds < 1 && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            runner.Step();
            Thread.Sleep(5);
        }

        var problems = recording.Problems;
        var samples = recording.Samples();
        Assert.True(samples.Length > 48000, $"recorded {samples.Length} samples {problems}");
        var rms = Math.Sqrt(samples.Select(s => (double)s * s).Average());
        Assert.InRange(rms, 0.1, 0.5);
    }

    private static AudioClip Sine(float seconds, float amplitude)
    {
        const int rate = 48000;
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = amplitude * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        }

        return new AudioClip("sine", samples, 1, rate);
    }
}
