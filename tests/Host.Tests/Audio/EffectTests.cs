/*
 * Checks how AudioManager plays, caches and cleans up sound effects and role voices, on the
 * hand-stepped clock of AudioHost. An uncached sound has to load first, so tests step until a
 * source or cache entry appears, while a cached one plays within the call. Effects lists the live
 * sources and Holds counts the references on a clip, which together show whether sources and loads
 * are given back.
 */
using Engine.Audio;
using Engine.Loop;

namespace Host.Tests.Audio;

public sealed class EffectTests : IDisposable
{
    private readonly AudioHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_effect_plays_once_on_a_source_of_its_own_that_goes_a_second_after_the_clip_even_with_the_game_paused()
    {
        _host.Audio.volumeRate = 0.8f;
        _host.Audio.SoundEffectPlay("common_click", true, 0.5f);
        Assert.True(_host.StepUntil(() => _host.Effects.Count == 1));
        var source = _host.Effects[0];
        // The source's volume is the requested one times the manager's rate: 0.5 * 0.8 = 0.4.
        Assert.Equal(("common_click", 0.4f, false), (source.Clip!.Name, source.Volume, source.Loop));

        // Cached now: the next request plays in the same call.
        _host.Audio.SoundEffectPlay("common_click");
        Assert.Equal(2, _host.Effects.Count);

        // With game time stopped, the sources can only go away if their removal runs on unscaled
        // time.
        Time.TimeScale = 0f;
        // The clip lasts 0.1 s and the source stays a second longer, 1.1 s or about 66 frames.
        // Both are still there after 60 frames and gone after 72.
        _host.Run.StepFrames(60);
        Assert.Equal(2, _host.Effects.Count);
        _host.Run.StepFrames(12);
        Assert.Empty(_host.Effects);
    }

    [Fact]
    public void Without_always_play_an_uncached_effect_only_loads_and_plays_from_the_next_request_on()
    {
        _host.Audio.SoundEffectPlay("common_close", false, 1f);
        Assert.True(_host.StepUntil(() => _host.Audio._soundPool.ContainsKey("common_close")));
        // The extra frames would reveal a source that starts late, once the load has landed.
        _host.Run.StepFrames(3);
        Assert.Empty(_host.Effects);

        _host.Audio.SoundEffectPlay("common_close", false, 1f);
        Assert.Single(_host.Effects);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_zero_or_negative_volume_plays_and_loads_nothing(float volume)
    {
        _host.Audio.SoundEffectPlay("common_click", true, volume);
        _host.Audio.PlayRoleVoice("common_close", true, volume);
        // Gives a load started by mistake time to land, so the empty results below mean that none
        // was begun.
        _host.Settle();

        Assert.Empty(_host.Effects);
        Assert.Empty(_host.Audio._soundPool);
        Assert.Null(_host.Audio.auRoleVoice);
        Assert.Equal(0, _host.Holds("common_click"));
    }

    [Fact]
    public void Two_loads_of_one_name_keep_one_hold_in_the_cache_and_clearing_gives_it_back()
    {
        // Neither call finds the sound cached, as no frame runs between them, so both start a load
        // and both play when it lands.
        _host.Audio.SoundEffectPlay("common_click");
        _host.Audio.SoundEffectPlay("common_click");
        Assert.True(_host.StepUntil(() => _host.Effects.Count == 2));
        Assert.Same(_host.Effects[0].Clip, _host.Effects[1].Clip);
        // Holds gives back its own load before counting, so the 1 left is the cache's.
        Assert.Equal(1, _host.Holds("common_click"));

        _host.Audio.ClearAllAudio();
        Assert.Empty(_host.Audio._soundPool);
        Assert.Equal(0, _host.Holds("common_click"));
    }

    [Fact]
    public void A_sound_that_fails_to_load_plays_nothing_and_leaves_no_source_but_the_callers()
    {
        using var log = new LogCapture();
        _host.Audio.SoundEffectPlay("no_such_sound");
        // This variant returns its source before the load has ended, so the source belongs to the
        // caller and stays, without a clip, when loading fails.
        var own = _host.Audio.SoundEffectPlayWithAS("no_such_sound", true, 1f);
        // Each of the two requests has to log its own error.
        Assert.True(_host.StepUntil(() => log.Errors.Count(e => e.Contains("no_such_sound", StringComparison.Ordinal)) >= 2));
        _host.Settle();

        Assert.Same(own, Assert.Single(_host.Effects));
        Assert.Null(own.Clip);
        Assert.Empty(_host.Audio._soundPool);
    }

    [Fact]
    public void Looping_effects_voices_and_given_clips_play_on_the_sources_they_hand_back()
    {
        AudioSource? looping = null;
        // The looping source is handed over through a callback, as it is not available until the
        // sound has loaded. The voice call returns its source at once.
        _host.Audio.SoundEffectPlay_loop("common_click", s => looping = s, true, 0.5f);
        var voice = _host.Audio.PlayRoleVoiceWithAS("common_close", true, 0.7f);
        Assert.Equal("AudioRoleVoice", voice.SceneObject.Name);
        Assert.True(_host.StepUntil(() => looping is not null && voice.IsPlaying));
        Assert.Equal((true, 0.5f), (looping!.Loop, looping.Volume));
        Assert.Equal((false, 0.7f, "common_close"), (voice.Loop, voice.Volume, voice.Clip!.Name));

        // Two seconds is well past the 1.1 s after which a one-shot effect would be gone, so only
        // a looping source is still playing.
        _host.Run.StepFrames(120);
        Assert.True(looping.IsPlaying);
        _host.Audio.SoundEffectStop(looping);
        // Stopping null is allowed and does nothing.
        _host.Audio.SoundEffectStop(null);
        _host.Run.Step();
        Assert.DoesNotContain(looping, _host.Effects);

        Assert.Null(_host.Audio.PlayClip(null, 1f));
        var given = _host.Audio.PlayClip(voice.Clip, 0.5f)!;
        Assert.True(given.IsPlaying);
        // Voices share one source that outlives its clip, so a later request gets the same object
        // back.
        Assert.Same(voice, _host.Audio.PlayRoleVoiceWithAS("common_close", true, 1f));
    }
}
