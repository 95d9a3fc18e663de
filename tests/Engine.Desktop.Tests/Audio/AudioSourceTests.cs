/*
 * Checks playback position, the end event, looping, pausing and mixing by stepping a
 * HeadlessRunner instead of waiting in real time; 60 frames make one second. The helper Clip
 * builds constant samples and Source puts them on a new scene object, after which stepping frames
 * moves the playback on. The mixing test replaces the runtime's output with CapturingOutput, which
 * pulls samples from the mixer on each update.
 */
using Engine.Audio;
using Engine.Headless;
using Engine.Scene;

namespace Engine.Desktop.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void Silent_output_keeps_time_and_reports_the_end_once()
    {
        var source = Source(Clip(seconds: 1f));
        var ends = 0;
        source.Ended += _ => ends++;
        source.Play();

        // 30 frames are 0.5 s; the tolerance of 0.02 leaves room for about one frame.
        _runner.StepFrames(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 0.02f);

        // 70 frames in all run past the 60 that the clip lasts, so a repeated end event would show
        // in the count.
        _runner.StepFrames(40);
        Assert.False(source.IsPlaying);
        Assert.Equal(1, ends);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Looping_source_wraps_and_never_ends()
    {
        var source = Source(Clip(seconds: 1f));
        source.Loop = true;
        source.Ended += _ => Assert.Fail("a looping source ended");
        source.Play();

        // 150 frames are 2.5 s: two full passes through the clip and 0.5 s into the third.
        _runner.StepFrames(150);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 0.02f);
    }

    [Fact]
    public void Pause_holds_the_position_stop_rewinds_and_a_disabled_source_does_not_advance()
    {
        var source = Source(Clip(seconds: 2f));
        source.Play();
        _runner.StepFrames(30);
        source.Pause();
        // These frames pass while paused, so Time must still read 0.5 afterwards.
        _runner.StepFrames(30);
        Assert.True(source.IsPaused);
        Assert.Equal(0.5f, source.Time, 0.02f);

        source.UnPause();
        _runner.StepFrames(30);
        Assert.Equal(1f, source.Time, 0.02f);

        source.Enabled = false;
        // Disabling alone, without Pause, must hold the position at 1 s.
        _runner.StepFrames(30);
        Assert.Equal(1f, source.Time, 0.02f);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Many_sources_play_at_once_and_each_ends_at_its_own_length()
    {
        var endedAt = new Dictionary<AudioSource, float>();
        var sources = Enumerable.Range(1, 200).Select(i =>
        {
            var s = Source(Clip(seconds: i * 0.01f));
            s.Ended += x => endedAt[x] = (float)Runtime.Current.Time.UnscaledTime;
            s.Play();
            return s;
        }).ToList();
        // Taken after the sources are started but before any frame, so it is the common starting
        // point for them all.
        var start = (float)_runner.Runtime.Time.UnscaledTime;
        Assert.Equal(200, _runner.Runtime.Audio.PlayingCount);

        // 2.5 s cover the longest clip, which lasts 200 * 0.01 = 2 s.
        _runner.StepFrames(150);

        Assert.Equal(200, endedAt.Count);
        for (var i = 0; i < sources.Count; i++)
        {
            // An end is noticed on a frame, so it may come up to one frame (about 0.017 s) late
            // but not early; the 0.001 absorbs float rounding. Index i holds the clip of (i + 1) *
            // 0.01 s.
            Assert.InRange(endedAt[sources[i]] - start, (i + 1) * 0.01f - 0.001f, (i + 1) * 0.01f + 0.02f);
        }
    }

    [Fact]
    public void Mix_adds_sources_with_volume_and_spreads_mono_to_both_channels()
    {
        var output = new CapturingOutput();
        _runner.Runtime.Audio.Output = output;
        var a = Source(Clip(seconds: 1f, value: 0.5f, frequency: CapturingOutput.Rate));
        var b = Source(Clip(seconds: 1f, value: 0.25f, frequency: CapturingOutput.Rate));
        a.Volume = 0.5f;
        a.Play();
        b.Play();

        _runner.Step();

        Assert.NotEmpty(output.Samples);
        // 0.5 * 0.5 from a plus 0.25 at b's default volume gives 0.5. The buffer holds both
        // channels, so a silent or quieter side would fail.
        Assert.All(output.Samples, s => Assert.Equal(0.5f, s, 0.0001f));
    }

    private AudioSource Source(AudioClip clip)
    {
        var source = new SceneObject("sound").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// Makes a mono clip of seconds * frequency equal samples, so a mix has the same expected value
    /// at each position.
    /// </summary>
    private static AudioClip Clip(float seconds, float value = 0.1f, int frequency = 8000) =>
        new("clip", Enumerable.Repeat(value, (int)(seconds * frequency)).ToArray(), 1, frequency);

    private sealed class CapturingOutput : IAudioOutput
    {
        public const int Rate = 8000;

        public List<float> Samples { get; } = [];

        public int SampleRate => Rate;

        public int Channels => 2;

        public void Update(AudioMixer mixer, double elapsedSeconds)
        {
            // Takes 64 frames per update whatever time has elapsed; two channels make that 128
            // floats.
            var buffer = new float[64 * Channels];
            mixer.Mix(buffer, 64);
            Samples.AddRange(buffer);
        }

        public void Dispose()
        {
        }
    }
}
