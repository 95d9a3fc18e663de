/*
 * Checks how the music and mood channels change pieces, fade, pause and stop, driven through the
 * audio manager of an AudioHost. Loading takes frames, so a test asks for a piece, steps until the
 * clip, name or volume shows that it arrived, and only then measures. Two counts show that nothing
 * is left behind: the timer's frame tasks, which carry the fades, and the holds on each piece.
 */
using Engine.Audio;

namespace Host.Tests.Audio;

public sealed class MusicChannelTests : IDisposable
{
    private readonly AudioHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A step of about 0.08 a frame fits all the rows: 0.5 takes six steps to 0.48 and a seventh
    /// that stops at 0.5, 1 takes 13, and 1 x 0.25 takes 4. The target is volume times volumeRate,
    /// and the step does not shrink with it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 7)]
    [InlineData(1f, 1f, 13)]
    [InlineData(1f, 0.25f, 4)]
    public void A_new_piece_fades_in_by_a_fixed_step_per_frame_to_exactly_its_volume(float volume, float rate, int frames)
    {
        _host.Audio.volumeRate = rate;
        var channel = _host.Music;
        var fadesBefore = _host.Timer.myTimer.FrameTaskCount;
        _host.Audio.PlayBGM("music_a", volume);
        Assert.True(_host.StepUntil(() => channel.Clip is not null));
        var heard = new List<float> { channel.Volume };
        // Five frames more than the fade needs, so a volume that overshoots or keeps moving would
        // show in the last value.
        for (var i = 0; i < frames + 5; i++)
        {
            _host.Run.Step();
            heard.Add(channel.Volume);
        }

        // Silent frames before the first step are skipped, and the added 1 is the step that lands
        // on the target.
        var rising = heard.Where(v => v > 0f).TakeWhile(v => v < volume * rate).Count() + 1;
        Assert.Equal(frames, rising);
        Assert.Equal(volume * rate, channel.Volume);
        Assert.True(channel.IsPlaying && channel.Loop);
        // The fade runs as a frame task and has to remove it once the target is reached.
        Assert.Equal(fadesBefore, _host.Timer.myTimer.FrameTaskCount);
        Assert.Equal("music_a", _host.Audio.curBGM);
    }

    [Fact]
    public void The_mood_channel_sounds_over_the_music_and_fades_in_eight_times_slower()
    {
        _host.Audio.PlayBGM("music_a", 1f);
        Assert.True(_host.StepUntil(() => _host.Audio.curBGM == "music_a" && _host.Music.Volume == 1f));
        _host.Audio.PlayMoodBGM("mood_rain", 1f, false);
        Assert.True(_host.StepUntil(() => _host.Audio.curMoodBGM == "mood_rain"));
        _host.Run.StepFrames(13);

        // Thirteen frames bring the music from silence to full volume; the mood is an eighth of the way.
        Assert.InRange(_host.Mood.Volume, 0.115f, 0.145f);
        Assert.True(_host.Music.IsPlaying && _host.Mood.IsPlaying && !_host.Mood.Loop);
        Assert.True(_host.StepUntil(() => _host.Mood.Volume == 1f));
        Assert.Equal(0, _host.Timer.myTimer.FrameTaskCount);
    }

    [Fact]
    public void The_piece_already_playing_changes_nothing_not_even_its_volume()
    {
        _host.Audio.PlayBGM("music_a", 0.5f);
        Assert.True(_host.StepUntil(() => _host.Music.Volume == 0.5f));
        var clip = _host.Music.Clip;
        var position = _host.Music.Time;

        // The louder volume is ignored because the name matches the current piece: same clip,
        // position still moving on, and still a single hold.
        _host.Audio.PlayBGM("music_a", 1f);
        _host.Settle();

        Assert.Same(clip, _host.Music.Clip);
        Assert.Equal(0.5f, _host.Music.Volume);
        Assert.True(_host.Music.Time > position, "the piece was restarted");
        Assert.Equal(1, _host.Holds("music_a"));
    }

    [Fact]
    public void A_new_piece_in_the_middle_of_a_fade_releases_the_old_one_and_fades_from_silence()
    {
        _host.Audio.PlayBGM("music_a", 1f);
        Assert.True(_host.StepUntil(() => _host.Audio.curBGM == "music_a" && _host.Music.Volume >= 0.4f));
        _host.Audio.PlayBGM("music_b", 1f);
        Assert.True(_host.StepUntil(() => _host.Audio.curBGM == "music_b"));

        // The old fade had reached at least 0.4. A volume of at most one step shows that the new
        // piece starts from silence and does not carry on from there.
        Assert.InRange(_host.Music.Volume, 0f, 0.08f);
        Assert.Equal(0, _host.Holds("music_a"));
        Assert.Equal(1, _host.Holds("music_b"));
        Assert.True(_host.StepUntil(() => _host.Music.Volume == 1f));
        Assert.Equal(0, _host.Timer.myTimer.FrameTaskCount);
    }

    [Fact]
    public void A_piece_asked_for_while_paused_is_set_paused_and_still_fades_then_resumes_from_its_start()
    {
        _host.Audio.PauseBGM(true);
        _host.Audio.PlayBGM("music_b", 0.5f);
        // The fade does not depend on playback: the volume reaches its target while the position
        // stays at 0.
        Assert.True(_host.StepUntil(() => _host.Music.Volume == 0.5f));
        Assert.True(_host.Music.IsPaused);
        Assert.Equal(0f, _host.Music.Time);

        _host.Audio.PauseBGM(false);
        // 30 frames are half a second, so a position near 0.5 shows that the piece began at its
        // start on resuming.
        _host.Run.StepFrames(30);
        Assert.True(_host.Music.IsPlaying);
        Assert.Equal(0.5f, _host.Music.Time, 0.05f);
        Assert.False(_host.Audio._isPause);
    }

    [Fact]
    public void Stopping_releases_the_piece_and_a_piece_still_loading_then_never_starts()
    {
        _host.Audio.PlayBGM("music_a", 1f);
        Assert.True(_host.StepUntil(() => _host.Music.IsPlaying));
        _host.Audio.StopBGM();
        // No frame is stepped after the stop, so the clip, the hold and the fade task must all be
        // gone when StopBGM returns.
        Assert.Null(_host.Music.Clip);
        Assert.Equal(0, _host.Holds("music_a"));
        Assert.Equal(0, _host.Timer.myTimer.FrameTaskCount);

        _host.Audio.PlayBGM("music_b", 1f);
        // Stopped before any frame could finish the load. The late result must neither start the
        // piece nor keep a hold on it.
        _host.Audio.StopBGM();
        _host.Settle();
        Assert.Equal(0, _host.Holds("music_b"));
        Assert.Null(_host.Music.Clip);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void A_zero_or_negative_music_volume_plays_silently(float volume)
    {
        _host.Audio.PlayBGM("music_a", volume);
        Assert.True(_host.StepUntil(() => _host.Music.Clip is not null));
        _host.Run.StepFrames(3);
        // A volume of -0.5 ends up as 0, and no fade task is left waiting for a target below
        // silence.
        Assert.Equal(0f, _host.Music.Volume);
        Assert.Equal(0, _host.Timer.myTimer.FrameTaskCount);
    }

    [Fact]
    public void A_piece_that_fails_to_load_leaves_the_music_as_it_was()
    {
        using var log = new LogCapture();
        _host.Audio.PlayBGM("music_a", 1f);
        Assert.True(_host.StepUntil(() => _host.Audio.curBGM == "music_a" && _host.Music.Volume == 1f));
        _host.Audio.PlayBGM("no_such_piece", 1f);
        Assert.True(_host.StepUntil(() => log.Errors.Any(e => e.Contains("no_such_piece", StringComparison.Ordinal))));

        // The current piece gives way only to one that has loaded, so a failed load leaves its
        // name, volume and playback alone.
        Assert.Equal(("music_a", 1f, true), (_host.Audio.curBGM, _host.Music.Volume, _host.Music.IsPlaying));
    }
}
