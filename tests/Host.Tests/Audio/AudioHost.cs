using Engine.Audio;
using Engine.Headless;
using Engine.Scene;
using Host.Audio;
using Host.Resources;
using Host.Timing;

namespace Host.Tests.Audio;

/// <summary>
/// A boot scene's audio side on a hand-stepped clock: the resource manager over built-in content
/// with a few sounds, the timer and the audio manager. The runtime is released even when set-up fails.
/// </summary>
internal sealed class AudioHost : IDisposable
{
    public static readonly string[] Sounds = ["common_click", "common_close", "music_a", "music_b", "mood_rain"];

    private readonly BuiltInContent? _content;

    public AudioHost()
    {
        Run = new HeadlessRunner();
        try
        {
            _content = new BuiltInContent([.. Sounds.Select(s => (s, $"sounds/{s}.wav", "audio", Wav.Sine(s.StartsWith("common", StringComparison.Ordinal) ? 0.1f : 2f)))]);
            ObjectPool.Reset();
            var main = new SceneObject("GameMain");
            main.AddComponent<ResManager>();
            Timer = main.AddComponent<TimerManager>();
            ResManager.Content = _content.System;
            var init = _content.System.Initialize();
            Assert.True(Run.StepUntilWithWallClock(() => init.IsDone, TimeSpan.FromSeconds(10)));
            Audio = new SceneObject("AudioManager").AddComponent<AudioManager>();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public HeadlessRunner Run { get; }

    public TimerManager Timer { get; } = null!;

    public AudioManager Audio { get; } = null!;

    public AudioSource Music => Audio.bgm!;

    public AudioSource Mood => Audio.bgmMood!;

    /// <summary>The one-shot and looping effect sources on the manager's object (not the music channel).</summary>
    public List<AudioSource> Effects => Audio.SceneObject.GetComponents<AudioSource>().Where(s => s != Audio.bgm && EngineObjectAlive(s)).ToList();

    /// <summary>How many holders the content system counts on a sound, loading it to look (that load is given back).</summary>
    public int Holds(string key)
    {
        var load = _content!.System.LoadAsset<AudioClip>(key);
        Assert.True(Run.StepUntilWithWallClock(() => load.IsDone, TimeSpan.FromSeconds(10)));
        var clip = load.Result!;
        load.Release();
        return _content.System.ReferenceCount(clip);
    }

    /// <summary>Steps until the wall clock has let loads finish and the condition holds.</summary>
    public bool StepUntil(Func<bool> condition) => Run.StepUntilWithWallClock(condition, TimeSpan.FromSeconds(10));

    /// <summary>Runs 20 frames over a moment of wall clock, so that loads in flight land.</summary>
    public void Settle()
    {
        for (var i = 0; i < 20; i++)
        {
            Run.Step();
            Thread.Sleep(15);
        }
    }

    public void Dispose()
    {
        ResManager.Content = null;
        ObjectPool.Reset();
        _content?.Dispose();
        Run.Dispose();
    }

    private static bool EngineObjectAlive(AudioSource source) => !source.IsDestroyed && !source.IsDestroyPending;
}
