using Engine.Desktop.Services;
using Engine.Scene;
using Engine.UI;
using Host.Audio;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>
/// The sample game really heard: it plays through a private PulseAudio server's null sink, whose
/// monitor is recorded and listened to by frequency. The click of a button and the lobby's chords
/// are found in the recording, and the lobby music fades away when the page changes, not cut.
/// </summary>
public sealed class GameSoundTests : IDisposable
{
    private const string Facade = "Facade.Instance()";

    // The lobby loop's chords (C major, then A minor); its click is a 1200 Hz blip.
    private static readonly double[] LobbyTones = [220.0, 261.63, 329.63, 392.0];
    private const double ClickTone = 1200.0;
    private const int Window = PrivatePulseAudio.Rate / 20;

    private readonly PrivatePulseAudio _pulse = new();

    public GameSoundTests() => NativeEnvironment.Set("PULSE_SERVER", _pulse.ServerAddress);

    public void Dispose()
    {
        NativeEnvironment.Set("PULSE_SERVER", null);
        _pulse.Dispose();
    }

    [Fact]
    public async Task The_lobby_music_and_a_click_are_heard_and_the_music_fades_out_when_the_page_changes()
    {
        await using var game = await GameClient.StartAsync(window: (640, 360), sound: true);
        game.UseScriptedSdk();
        game.WalkIntoLobby("Ann");
        var audio = AudioManager.instance!;
        game.StepUntil(() => audio.curBGM == "bgm_lobby" && audio.bgm!.Volume == 0.8f, "the lobby music did not fade in");
        using var recording = _pulse.Record();
        game.StepUntil(() => recording.Seconds > 1.0, "nothing was recorded " + recording.Problems);

        // Clicked in the middle of a chord, so the loop's own swell between chords stays out of the measure.
        game.StepUntil(() => audio.bgm!.Time % 2f is > 0.65f and < 0.9f, "the lobby music did not play on");
        var rhythm = SceneObject.Find("GameUI/Lobby")!.Transform.Find("RhythmButton")!.SceneObject;
        EventDispatch.Execute(rhythm, new PointerEventData(EventSystem.Current), EventKind.PointerClick);
        var clicked = recording.Seconds;
        game.StepUntil(() => recording.Seconds > clicked + 1.5, "the recording stopped " + recording.Problems);

        var sound = recording.Samples();
        var click = FirstWindowAbove(sound, ClickTone, 0.02, from: Frames(clicked - 0.5));
        Assert.True(click > 0, $"the click is heard (1200 Hz at most {Loudest(sound, ClickTone):F4})");
        var before = Lobby(sound, click - Frames(0.45), click - Frames(0.05));
        var fading = Lobby(sound, click + Frames(0.15), click + Frames(0.35));
        var after = Lobby(sound, click + Frames(0.5), click + Frames(0.56));
        Assert.True(before > 0.02, $"the lobby music is heard: {before:F4}");
        Assert.InRange(fading / before, 0.1, 0.85);
        Assert.True(after / before < 0.15, $"the music has faded away: {after:F4} of {before:F4}");
    }

    private static int Frames(double seconds) => (int)(seconds * PrivatePulseAudio.Rate);

    /// <summary>The strength of the lobby's chord tones, averaged over 50 ms windows between two frames.</summary>
    private static double Lobby(float[] sound, int from, int to)
    {
        var sum = 0.0;
        var count = 0;
        for (var at = from; at + Window <= to; at += Window)
        {
            sum += Math.Sqrt(LobbyTones.Sum(f => Math.Pow(Amplitude(sound, at, Window, f), 2)));
            count++;
        }

        return count == 0 ? 0 : sum / count;
    }

    /// <summary>The first frame of a 10 ms window in which the tone is stronger than the level, or -1.</summary>
    private static int FirstWindowAbove(float[] sound, double frequency, double level, int from)
    {
        const int step = PrivatePulseAudio.Rate / 100;
        for (var at = Math.Max(0, from); at + (2 * step) < sound.Length / PrivatePulseAudio.Channels; at += step)
        {
            if (Amplitude(sound, at, 2 * step, frequency) > level)
            {
                return at;
            }
        }

        return -1;
    }

    private static double Loudest(float[] sound, double frequency)
    {
        var loudest = 0.0;
        for (var at = 0; at + Window < sound.Length / PrivatePulseAudio.Channels; at += Window / 2)
        {
            loudest = Math.Max(loudest, Amplitude(sound, at, Window, frequency));
        }

        return loudest;
    }

    /// <summary>The amplitude of one frequency in the left channel over a span of frames (Goertzel).</summary>
    private static double Amplitude(float[] sound, int start, int frames, double frequency)
    {
        var coefficient = 2 * Math.Cos(2 * Math.PI * frequency / PrivatePulseAudio.Rate);
        double s1 = 0, s2 = 0;
        for (var i = 0; i < frames; i++)
        {
            var index = (start + i) * PrivatePulseAudio.Channels;
            var s = (index >= 0 && index < sound.Length ? sound[index] : 0) + (coefficient * s1) - s2;
            s2 = s1;
            s1 = s;
        }

        return 2 * Math.Sqrt(Math.Max(0, (s1 * s1) + (s2 * s2) - (coefficient * s1 * s2))) / frames;
    }
}
