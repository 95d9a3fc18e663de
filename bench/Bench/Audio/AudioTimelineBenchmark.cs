/*
 * Compares the frame time of a headless runtime with its audio stage switched off and on. Run
 * builds the stage once, with looping sources, a timeline player and a marker counter, then
 * MeasureFrames times an idle and a loaded round in turn. The difference of the two medians is the
 * cost held against the budget. Last, with the stage still active and a silent output in place,
 * MeasureStall times a single five-second step.
 */
using System.Diagnostics;
using Engine.Audio;
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Engine.Timelines;

namespace Bench.Audio;

/// <summary>
/// Steady frames of 32 playing sources mixed into a 48 kHz stereo buffer, and a looping timeline
/// of 2,000 markers on the audio clock delivering to a receiver: cost and allocation per frame,
/// measured against the same runtime without them, in alternating rounds; and a frame that stalls
/// across hundreds of markers, which it delivers all at once.
/// </summary>
public sealed class AudioTimelineBenchmark : IBenchmark
{
    private const int Sources = 32;
    /// <summary>
    /// Spread over 20 seconds, these lie 10 ms apart, or 100 to each second of the timeline.
    /// </summary>
    private const int Markers = 2_000;
    private const double Duration = 20.0;
    private const int Frames = 600;
    /// <summary>
    /// An odd count gives a true median: index 5 / 2 = 2 is the middle of the five sorted rounds.
    /// </summary>
    private const int Rounds = 5;
    private const double BudgetMicroseconds = 1_000;

    public string Name => "audio-timeline";

    public string Description => $"{Sources} playing sources mixed and a timeline of {Markers:N0} markers: cost and bytes per frame";

    public bool Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        using var runner = new HeadlessRunner();
        var mixing = new MixingOutput();
        runner.Runtime.Audio.Output = mixing;
        var stage = new SceneObject("Stage");
        // Inactive while it is being filled, and again at the start of each round, so the idle
        // measurement runs without the sources and the timeline.
        stage.SetActive(false);
        var sources = new List<AudioSource>();
        for (var i = 0; i < Sources; i++)
        {
            var source = stage.AddComponent<AudioSource>();
            // Clip lengths cycle through 3 to 7 seconds, so the loops wrap at different times;
            // pitches rise from 220 to 840 Hz.
            source.Clip = Tone(seconds: 3f + (i % 5), frequency: 220f + (i * 20));
            source.Loop = true;
            // Thirty-two sources at 0.03 add up to at most 0.96, which keeps their sum below full
            // scale.
            source.Volume = 0.03f;
            sources.Add(source);
        }

        var timeline = new TimelineAsset("bench", Duration);
        timeline.AddTrack<AudioTrack>("Music").Add(Tone(seconds: (float)Duration, frequency: 110f), 0.0);
        var notes = timeline.AddTrack<SignalTrack>("Notes");
        var beat = new Signal("note");
        for (var i = 0; i < Markers; i++)
        {
            // Multiplying by the double first avoids integer division: marker 1 falls at 0.01 s
            // and marker 1999 at 19.99 s, inside the duration.
            notes.Add(i * Duration / Markers, beat);
        }

        var player = stage.AddComponent<TimelinePlayer>();
        player.Asset = timeline;
        player.Clock = TimelineClock.Audio;
        player.WrapMode = TimelineWrapMode.Loop;
        var counter = stage.AddComponent<MarkerCounter>();

        var idle = new List<double>();
        var loaded = new List<double>();
        long allocated = 0;
        for (var round = 0; round < Rounds; round++)
        {
            stage.SetActive(false);
            // Idle and loaded frames are measured back to back in each round, so slow drift of the
            // machine affects both alike. The idle bytes are discarded.
            idle.Add(MeasureFrames(runner, out _));
            stage.SetActive(true);
            foreach (var source in sources)
            {
                // Only sources that are not already playing after the stage is reactivated get
                // started.
                if (!source.IsPlaying)
                {
                    source.Play();
                }
            }

            player.Play();
            loaded.Add(MeasureFrames(runner, out var bytes));
            // The worst round is kept rather than an average, so one round that allocates is
            // enough to miss the target of zero.
            allocated = Math.Max(allocated, bytes);
        }

        // Read before the stall, whose markers are counted separately.
        var delivered = counter.Count;

        // The stall alone: positions move on without mixing five seconds of sound.
        var energy = mixing.Energy;
        runner.Runtime.Audio.Output = new SilentAudioOutput();
        var stallMicroseconds = MeasureStall(runner, counter, out var stallMarkers, out var stallBytes);
        idle.Sort();
        loaded.Sort();
        // Both lists must be sorted by now. With medians of 900 us loaded and 200 us idle, the
        // cost is 700 us and within budget.
        var cost = loaded[Rounds / 2] - idle[Rounds / 2];
        var perFrameBytes = (double)allocated / Frames;
        output.WriteLine($"   sources playing:        {runner.Runtime.Audio.PlayingCount} (target {Sources + 1}: {Sources} and the timeline's music)");
        output.WriteLine($"   frame without them:     {idle[Rounds / 2]:F1} us (median of {Rounds} rounds, {idle[0]:F1} to {idle[^1]:F1})");
        output.WriteLine($"   frame with them:        {loaded[Rounds / 2]:F1} us (median, {loaded[0]:F1} to {loaded[^1]:F1})");
        output.WriteLine($"   their cost per frame:   {cost:F1} us   budget <= {BudgetMicroseconds:F0} us");
        output.WriteLine($"   markers delivered:      {delivered} over {Rounds * Frames} frames");
        output.WriteLine($"   allocated per frame:    {perFrameBytes:F2} bytes ({allocated} over {Frames} frames)   target 0");
        // Max(1, ...) avoids dividing by zero when the stall delivered no marker.
        output.WriteLine($"   a 5 s stall frame:      {stallMicroseconds:F0} us to deliver {stallMarkers} markers at once ({stallMicroseconds * 1000 / Math.Max(1, stallMarkers):F0} ns each, without mixing), {stallBytes} bytes   target 0");
        GC.KeepAlive(energy);
        return runner.Runtime.Audio.PlayingCount == Sources + 1 && allocated == 0 && stallBytes == 0 && cost <= BudgetMicroseconds && delivered > 0;
    }

    /// <summary>The average frame of one round, after a warm-up, in microseconds; <paramref name="allocated"/> over the round.</summary>
    private static double MeasureFrames(HeadlessRunner runner, out long allocated)
    {
        // These frames settle the runtime after the stage was switched on or off, before time and
        // allocations are read.
        runner.StepFrames(120, 1f / 60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        runner.StepFrames(Frames, 1f / 60);
        var us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / Frames;
        // Counts the calling thread only, and is a difference because the runtime's counter keeps
        // growing.
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return us;
    }

    /// <summary>
    /// Relies on the caller having left the stage active and the player running. It is one sample,
    /// not a median, because a single long step is the case of interest.
    /// </summary>
    private static double MeasureStall(HeadlessRunner runner, MarkerCounter counter, out int markers, out long allocated)
    {
        var heard = counter.Count;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        // At 10 ms spacing, five seconds cover about 500 markers.
        runner.Step(5f);
        var us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The counter is not reset between measurements, so the stall's share is what was added
        // since the step began.
        markers = counter.Count - heard;
        return us;
    }

    private static AudioClip Tone(float seconds, float frequency)
    {
        const int rate = 48000;
        // The cast comes before the doubling, so the length stays even, with two floats for each
        // sample frame: 3 s gives 144,000 frames and 288,000 floats.
        var samples = new float[(int)(seconds * rate) * 2];
        for (var i = 0; i < samples.Length / 2; i++)
        {
            // Left and right are interleaved and get the same value, so both channels carry the
            // same sine.
            samples[2 * i] = samples[(2 * i) + 1] = MathF.Sin(2 * MathF.PI * frequency * i / rate);
        }

        return new AudioClip($"tone{frequency}", samples, 2, rate);
    }

    /// <summary>
    /// Sits on the same object as the player and does no more than increment, so receiving a marker
    /// adds no allocation of its own to the measurement.
    /// </summary>
    private sealed class MarkerCounter : Component, IMarkerReceiver
    {
        public int Count { get; private set; }

        public void OnMarker(TimelinePlayer player, TimelineMarker marker) => Count++;
    }
}
