/*
 * Covers the components that play audio on behalf of scene objects: music and mood players, sound
 * players, button sounds and animation event sounds. Player builds an object whose component is
 * enabled only after its fields are set, and Click sends a pointer click to an object. The results
 * are read from the AudioHost's channels, effects, holds and timer. Sound settings live in
 * Preferences, so a test writes them before it enables the component that reads them.
 */
using Engine.Animation;
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Host.Audio;

namespace Host.Tests.Audio;

public sealed class SoundComponentTests : IDisposable
{
    private readonly AudioHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Music_players_naming_one_piece_start_it_once_and_one_with_no_name_stops_the_music()
    {
        Preferences.SetFloat(AudioPreferences.PREFS_KEY_FLOAT_VOLUME_BGM, 0.5f);
        var first = Player<BGMPlayer>("FirstScreen", p => p.bgmName = "music_a");
        // The player has no volume set here, so the 0.5 comes from the music volume stored in the
        // preferences.
        Assert.True(_host.StepUntil(() => _host.Music.Volume == 0.5f));
        var position = _host.Music.Time;

        // A second screen asking for the same piece must join it: the position keeps growing and
        // the hold count stays at 1.
        Player<BGMPlayer>("SecondScreen", p => p.bgmName = "music_a");
        _host.Settle();
        Assert.True(_host.Music.Time > position, "the piece started again");
        Assert.Equal(1, _host.Holds("music_a"));

        first.SceneObject.SetActive(false);
        Player<BGMPlayer>("Silent", p => p.bgmName = string.Empty);
        // No frame is stepped after the nameless player is enabled, so the music has to stop
        // within its enabling.
        Assert.Null(_host.Audio.curBGM);
        Assert.Equal(0, _host.Holds("music_a"));
    }

    [Fact]
    public void A_delayed_mood_player_silences_the_mood_at_once_starts_later_and_never_if_it_goes_first()
    {
        _host.Audio.PlayMoodBGM("music_b", 1f, true);
        Assert.True(_host.StepUntil(() => _host.Audio.curMoodBGM == "music_b"));

        var mood = Player<BGMMoodPlayer>("Rain", p =>
        {
            p.bgmName = "mood_rain";
            p.delay = 2f;
        });
        // The running mood goes silent as soon as the player is enabled, although its own piece is
        // still two seconds away.
        Assert.Null(_host.Audio.curMoodBGM);
        // 90 frames are about 1.5 s, short of the 2 s delay, so nothing may have started yet.
        _host.Run.StepFrames(90);
        _host.Settle();
        Assert.Null(_host.Audio.curMoodBGM);
        Assert.True(_host.StepUntil(() => _host.Audio.curMoodBGM == "mood_rain"));

        mood.SceneObject.SetActive(false);
        // Enabling again silences the mood and starts a new delay from zero.
        mood.SceneObject.SetActive(true);
        Assert.Null(_host.Audio.curMoodBGM);
        _host.Run.StepFrames(60);
        // Switched off after about 1 s of the 2 s delay. The next 120 frames go past the moment it
        // would have ended, so the piece would be heard if the timer task had survived.
        mood.SceneObject.SetActive(false);
        _host.Run.StepFrames(120);
        _host.Settle();
        Assert.Null(_host.Audio.curMoodBGM);
        // The index goes back to 0 and the timer holds no time task, so the wait was cancelled and
        // not merely ignored.
        Assert.Equal(0, mood.timeIdx);
        Assert.Equal(0, _host.Timer.myTimer.TimeTaskCount);
    }

    [Fact]
    public void With_sound_switched_off_no_sound_component_plays_or_loads_anything()
    {
        // Written before any component exists, so all three kinds of player meet the switch
        // already off.
        Preferences.SetInt(AudioPreferences.PREFS_KEY_BOOL_OPEN_SOUND, 0);
        Player<SoundPlayer>("Chime", p => p.audioName = "common_click");
        var button = Player<Button>("Close");
        button.SceneObject.AddComponent<ButtonSoundPlayer>();
        Click(button.SceneObject);
        Player<AniEventSoundPlayer>("Dancer").PlayAnimationSound("common_close");
        _host.Settle();

        Assert.Empty(_host.Effects);
        // An empty pool goes further than silence: no sound was even fetched for later use.
        Assert.Empty(_host.Audio._soundPool);
    }

    [Fact]
    public void Sound_players_apply_the_sound_settings_and_animation_events_reach_the_event_player()
    {
        Preferences.SetFloat(AudioPreferences.PREFS_KEY_FLOAT_VOLUME_SOUND, 0.5f);
        Player<SoundPlayer>("Chime", p =>
        {
            p.audioName = "common_click";
            p.volume = 0.5f;
        });
        Assert.True(_host.StepUntil(() => _host.Effects.Count == 1));
        // The component's volume multiplies the stored sound volume: 0.5 x 0.5 is 0.25.
        Assert.Equal(0.25f, _host.Effects[0].Volume);

        var dancer = Player<AniEventSoundPlayer>("Dancer");
        var clip = new AnimationClip("dance") { Length = 0.5f };
        // The event finds its method by name and passes the sound as its text argument; nameof
        // keeps the two together if the method is renamed.
        clip.AddEvent(new AnimationEvent(0.1f, nameof(AniEventSoundPlayer.PlayAnimationSound), "common_close"));
        var animation = dancer.SceneObject.AddComponent<ClipAnimation>();
        animation.AddClip(clip);
        animation.Play("dance");
        Assert.True(_host.StepUntil(() => _host.Effects.Any(e => e.Clip?.Name == "common_close")));
    }

    /// <summary>
    /// A name on the player wins over the listed sound. A disabled button or dropdown stays silent,
    /// but a disabled toggle still plays its sound.
    /// </summary>
    [Theory]
    [InlineData("button", "", ButtonSound.common_close, true, "common_close")]
    [InlineData("button", "common_click", ButtonSound.common_close, true, "common_click")]
    [InlineData("button", "", ButtonSound.common_click, false, null)]
    [InlineData("toggle", "", ButtonSound.common_click, false, "common_click")]
    [InlineData("dropdown", "", ButtonSound.common_close, false, null)]
    [InlineData("dropdown", "", ButtonSound.common_close, true, "common_close")]
    public void A_click_plays_the_named_sound_or_the_listed_one_and_a_disabled_button_stays_silent(string control, string name, ButtonSound sound, bool enabled, string? heard)
    {
        var obj = new SceneObject(control, rectTransform: true);
        Component widget = control switch
        {
            "toggle" => obj.AddComponent<Toggle>(),
            "dropdown" => obj.AddComponent<Dropdown>(),
            _ => obj.AddComponent<Button>(),
        };
        var player = obj.AddComponent<ButtonSoundPlayer>();
        player.audioName = name;
        player.audio = sound;
        widget.Enabled = enabled;
        Click(obj);
        _host.Settle();

        // SingleOrDefault throws when there are several effects, so this also proves that one
        // click never plays twice; null stands for silence.
        Assert.Equal(heard, _host.Effects.SingleOrDefault()?.Clip?.Name);
    }

    [Fact]
    public void A_button_sound_player_without_a_control_says_so_and_removes_itself()
    {
        using var log = new LogCapture();
        var player = new SceneObject("Plain").AddComponent<ButtonSoundPlayer>();
        // One frame is enough for the player to look for a control, log the error with its
        // object's name and destroy itself.
        _host.Run.Step();

        Assert.Contains("声音组件 ButtonSoundPlayer 没有找到对应的UI控件  ：Plain", log.Errors);
        Assert.True(player.IsDestroyed);
    }

    /// <summary>
    /// Hands the event straight to the object, so no pointer position, layout or hit test is
    /// involved.
    /// </summary>
    private static void Click(SceneObject target) =>
        EventDispatch.Execute(target, new PointerEventData(EventSystem.Current), EventKind.PointerClick);

    private static T Player<T>(string name, Action<T>? setUp = null)
        where T : Component, new()
    {
        // The object is inactive while the component is added and set up. On an active object the
        // component would be enabled first and would act on a missing name or delay.
        var obj = new SceneObject(name, rectTransform: true);
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        setUp?.Invoke(component);
        obj.SetActive(true);
        return component;
    }
}
