/*
 * Runs one Lua script against the real bindings and then checks the outcome from both sides: the
 * host's channels and effects in C#, and the signal and score values through Lua again. The
 * constructor has to finish starting the script manager before the test can use mLua.
 */
using System.Text;
using Host.Audio;
using Host.Resources;
using Host.Shell;

namespace Host.Tests.Audio;

/// <summary>Scripts reach the audio manager, the rhythm signals and the scoreboard through the generated bindings.</summary>
public sealed class ScriptAudioTests : IDisposable
{
    private readonly AudioHost _host = new();

    public ScriptAudioTests()
    {
        // The startup script is put in the cache as source bytes. It offers just the Instance and
        // Startup functions, so no game script is needed.
        ResManager.instance.luaCache["Game.ApplicationFacade"] = Encoding.UTF8.GetBytes("Facade = { Instance = function() return { Startup = function() end } end }");
        LuaManager.Instance.Init();
        // The wait is bounded by real time, up to 60 seconds, instead of by a number of frames.
        Assert.True(_host.Run.StepUntilWithWallClock(() => LuaManager.Instance.initialized, TimeSpan.FromSeconds(60)));
    }

    public void Dispose()
    {
        // The resource manager is reached through a static instance, so the stub is removed here
        // before the host goes.
        ResManager.instance.luaCache.Clear();
        _host.Dispose();
    }

    [Fact]
    public void Scripts_play_music_and_effects_hear_rhythm_signals_and_score_taps()
    {
        var lua = LuaManager.Instance.mLua!;
        lua.DoString("""
            local audio = AudioManager.instance
            audio.volumeRate = 0.5
            audio:PlayBGM('music_a', 1)
            audio:SoundEffectPlay('common_click')
            heard = {}
            local timeline = SceneObject.New('TimeLine')
            timeline:AddComponent(TimelinePlayer)
            local signal = timeline:AddComponent(ActMusicPlayTrackSignal)
            signal:AddSignalEvent(function(track, kind) heard[#heard + 1] = track * 10 + kind end)
            signal:ParseSignal(2, AMP_Type.Star)
            board = SceneObject.New('Board'):AddComponent(ActMusicManager)
            board:OnNoteClick(AMP_Type.ClickShang)
            board:OnNoteClick(AMP_Type.ClickZhon)
            """);
        Assert.True(_host.StepUntil(() => _host.Audio.curBGM == "music_a" && _host.Effects.Count == 1));
        // The script sets volumeRate to 0.5 before it plays anything, so the effect sounds at half
        // volume, as the music does once it has faded in.
        Assert.Equal(0.5f, _host.Effects[0].Volume);
        Assert.True(_host.StepUntil(() => _host.Music.Volume == 0.5f));
        // The handler packs both arguments into one number, track x 10 + kind: 26 is track 2 with
        // Star as 6. Lua integers come back as long.
        Assert.Equal(26L, lua.DoString("return heard[1]"));
        // ClickShang gives 50 and ClickZhon 10; the latter also sets the combo back to 0.
        Assert.Equal(60L, lua.DoString("return board.score"));
        Assert.Equal(0L, lua.DoString("return board.doubleHit"));
        Assert.Equal(true, lua.DoString("return AudioManager.instance.bgm.IsPlaying"));
    }
}
