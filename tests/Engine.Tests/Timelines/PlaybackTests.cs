/*
 * Plays whole timelines on the headless runner and checks what they do to the player's state,
 * bound scene objects and audio sources. Tests build an asset, get a player for it from
 * TestTimelines, set bindings or the initial time, and call Play before stepping frames. Sixty
 * frames make one second, which the expected times are worked out from. The last test runs two
 * players on one asset to compare the audio clock with the game clock across a stall.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Headless;
using Engine.Maths;
using Engine.Scene;
using Engine.Timelines;

namespace Engine.Tests.Timelines;

public sealed class PlaybackTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    [Theory]
    [InlineData(TimelineWrapMode.None, TimelineState.Stopped, 0.0, 1)]
    [InlineData(TimelineWrapMode.Hold, TimelineState.Playing, 1.0, 0)]
    [InlineData(TimelineWrapMode.Loop, TimelineState.Playing, 0.5, 0)]
    public void The_wrap_mode_decides_what_happens_at_the_end(TimelineWrapMode wrap, TimelineState state, double time, int stops)
    {
        var (player, _) = TestTimelines.Player(TestTimelines.WithMarkers(1.0), wrap: wrap);
        var stopped = 0;
        player.Stopped += _ => stopped++;
        player.Play();
        // One and a half seconds over a timeline of one: None has stopped and is back at 0, Hold
        // stays at the end but still counts as playing, and Loop is halfway through its second
        // pass.
        _runner.StepFrames(90);

        Assert.Equal((state, stops), (player.State, stopped));
        Assert.Equal(time, player.Time, 2);
    }

    [Fact]
    public void Scaled_time_follows_the_time_scale_and_unscaled_time_does_not()
    {
        var timeline = TestTimelines.WithMarkers(10.0);
        // Both players share the asset, yet keep their own time: after one second of frames at
        // half scale they stand at 0.5 and 1.0.
        var (scaled, _) = TestTimelines.Player(timeline, TimelineClock.Scaled, name: "Scaled");
        var (unscaled, _) = TestTimelines.Player(timeline, TimelineClock.Unscaled, name: "Unscaled");
        Engine.Loop.Time.TimeScale = 0.5f;
        scaled.Play();
        unscaled.Play();
        _runner.StepFrames(60);

        Assert.Equal(0.5, scaled.Time, 3);
        Assert.Equal(1.0, unscaled.Time, 3);
    }

    [Fact]
    public void Activation_and_animation_tracks_drive_their_bound_objects()
    {
        var timeline = new TimelineAsset("scene", 3.0);
        // Start 0.5 and length 0.5, so the banner shows from 0.5 s to 1.0 s. The samples at 0.25,
        // 0.75 and 1.5 fall before, inside and after it.
        timeline.AddTrack<ActivationTrack>("Banner").Add(0.5, 0.5);
        var slide = new AnimationClip("slide");
        slide.SetCurve<Transform>("", "LocalPosition.X", Curve.Linear(0f, 0f, 1f, 10f));
        timeline.AddTrack<AnimationTrack>("Dancer").Add(slide, start: 1.0, clipIn: 0.2);
        var (player, _) = TestTimelines.Player(timeline);
        var banner = new SceneObject("Banner");
        banner.SetActive(false);
        var dancer = new SceneObject("Dancer");
        player.SetBinding("Banner", banner);
        player.SetBinding("Dancer", dancer);

        player.Play();
        var seen = new List<(bool Active, float X)>();
        foreach (var at in new[] { 0.25, 0.75, 1.5 })
        {
            _runner.StepUntil(() => player.Time >= at);
            seen.Add((banner.ActiveSelf, dancer.Transform.LocalPosition.X));
        }

        Assert.Equal([false, true, false], seen.Select(s => s.Active));
        // At 1.5 s the clip has run for 0.5 s and began 0.2 s in, so the curve is read at 0.7 and
        // gives 7. Sampling may land up to a frame late, which adds about 0.17, hence the
        // tolerance.
        Assert.Equal(7f, seen[2].X, 0.2f);

        // Stopped inside its clip, the banner goes back to how it was before.
        player.Stop();
        player.Play();
        _runner.StepUntil(() => player.Time >= 0.75);
        Assert.True(banner.ActiveSelf);
        player.Stop();
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void An_audio_track_sounds_from_its_clip_in_and_follows_pause_resume_and_stop()
    {
        var timeline = new TimelineAsset("song", 5.0);
        timeline.AddTrack<AudioTrack>("Music").Add(TestTimelines.Silence(8f), start: 0.2, clipIn: 1.0, volume: 0.5f);
        var (player, _) = TestTimelines.Player(timeline);
        player.InitialTime = 0.7;
        player.Play();
        // Neither the test nor its helper adds an audio source, so this relies on the player
        // having one on its own object.
        var source = player.SceneObject.GetComponent<AudioSource>()!;
        // Starting at 0.7 is 0.5 s into the clip, which itself begins 1 s into the sound: 0.7 -
        // 0.2 + 1.0 = 1.5.
        Assert.Equal((true, 1.5f, 0.5f), (source.IsPlaying, source.Time, source.Volume));

        player.Pause();
        _runner.StepFrames(30);
        Assert.True(source.IsPaused);
        Assert.Equal(1.5f, source.Time, 3);

        player.Resume();
        _runner.StepFrames(30);
        Assert.True(source.IsPlaying);
        // Half a second of frames after the resume moves 1.5 on to 2.0; the 30 paused frames must
        // not count.
        Assert.Equal(2.0f, source.Time, 1);

        player.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_audio_clock_keeps_markers_on_the_beat_when_frames_stall()
    {
        var beats = Enumerable.Range(1, 39).Select(i => i * 0.25).ToArray();
        var timeline = TestTimelines.WithMarkers(10.0, beats);
        timeline.AddTrack<AudioTrack>("Music").Add(TestTimelines.Silence(10f), 0.0);
        var (byAudio, audioLog) = TestTimelines.Player(timeline, TimelineClock.Audio, name: "ByAudio");
        var (byGame, gameLog) = TestTimelines.Player(timeline, TimelineClock.Scaled, name: "ByGameTime");
        var lateness = new Dictionary<MarkerLog, List<double>> { [audioLog] = [], [gameLog] = [] };
        foreach (var (player, log) in new[] { (byAudio, audioLog), (byGame, gameLog) })
        {
            var source = player.SceneObject.GetComponent<AudioSource>()!;
            // Measures how far the music has moved past the marker's time when the marker is
            // heard. Above zero means late, and the game-clock player is measured against its own
            // music too.
            log.OnHeard = (_, marker) => lateness[log].Add(source.OutputTime - marker.Time);
        }

        byAudio.Play();
        byGame.Play();
        _runner.StepFrames(60);
        _runner.Step(1.5f);
        // The game-clock log has heard fewer markers by now, so skipping this same count in both
        // lists leaves just the ones heard after the stall.
        var afterStall = audioLog.Heard.Count;
        _runner.StepFrames(90);

        // Game time lost most of the stall; the music did not, and neither did the audio clock.
        Assert.InRange(byAudio.Time - byGame.Time, 1.1, 1.2);
        var music = byAudio.SceneObject.GetComponent<AudioSource>()!;
        Assert.Equal(music.OutputTime, byAudio.Time, 3);

        // After the stall each marker arrives within a frame of its beat in the music, not a second late.
        Assert.All(lateness[audioLog].Skip(afterStall), late => Assert.InRange(late, -0.001, 1.0 / 60 + 0.001));
        Assert.All(lateness[gameLog].Skip(afterStall), late => Assert.InRange(late, 1.1, 1.2 + 1.0 / 60));
        // Catching up must neither lose nor repeat a beat: the log has to equal the full list of
        // beats up to the current time.
        Assert.Equal(beats.TakeWhile(b => b <= byAudio.Time), audioLog.Times);
    }
}
