/*
 * Plays the headless sample game up to role creation or the lobby and checks its skeletal figures
 * through their skins, animation tracks and slot colours. Screen finds an object by path, Figure
 * takes its SkeletonImage, and Tap turns a point on the chest bone into a simulated click, so the
 * game's own event handling starts each attack. The tests then step frames until the expected
 * state appears, with a limit on some waits, because the sound, the hurt tint and the return to
 * idle come later than the tap.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Scene;
using Engine.Skeletal;
using Engine.UI;
using Host.Audio;

namespace Host.Tests.Game;

/// <summary>The sample game's skeletal hero as a player meets it, headless: tapped through the event system.</summary>
public sealed class HeroTests
{
    private const string Facade = "Facade.Instance()";

    [Fact]
    public async Task On_role_creation_the_hero_wears_the_chosen_job_and_a_tap_strikes_with_the_sound_of_the_blow()
    {
        await using var game = await GameClient.StartAsync();
        game.UseScriptedSdk();
        game.WalkIntoRoleCreation();

        var hero = Figure("RoleCreate/HeroStage/Hero");
        Assert.Equal("swordsman", hero.Skeleton!.Skin!.Name);

        game.Lua($"{Facade}:RetrieveMediator('RoleCreateMediator'):ChooseJob(2)");
        Assert.Equal("mage", hero.Skeleton.Skin!.Name);
        // An attachment of another kind yields null here, so the assertion fails with a comparison
        // instead of a cast error.
        Assert.Equal("staff", hero.Skeleton.FindSlot("weapon")!.Attachment is ImageAttachment staff ? staff.ImageName : null);
        Assert.Equal("walk", hero.Player!.GetCurrent(0)!.Animation.Name);
        game.StepUntil(() => hero.Player.GetCurrent(0)!.Animation.Name == "idle", "the hero did not stop walking", 5);

        // The blow sounds through the boot scene's audio manager, on an effect source of its own.
        var audio = AudioManager.instance!;
        // False until the pool holds the clip; after that a source must be playing that very clip,
        // so other effects or the music do not count.
        bool Sounding() => audio._soundPool.TryGetValue("sfx_hit", out var hit) && audio.SceneObject.GetComponents<AudioSource>().Any(s => s.Clip == hit && s.IsPlaying);
        Tap(hero);
        game.StepUntil(() => hero.Player.GetCurrent(0)?.Animation.Name == "attack", "a tap did not start the attack");
        // The sound belongs to the blow, not to the start of the swing: silent as the attack
        // begins, then heard while track 0 still plays it.
        Assert.False(Sounding());
        game.StepUntil(Sounding, "the blow made no sound", 3);
        Assert.Equal("attack", hero.Player.GetCurrent(0)!.Animation.Name);
        game.StepUntil(() => hero.Player.GetCurrent(0)!.Animation.Name == "idle", "the hero did not return to standing", 3);
    }

    [Fact]
    public async Task In_the_training_yard_each_blow_flashes_the_other_figure_red_under_a_spark()
    {
        await using var game = await GameClient.StartAsync();
        game.UseScriptedSdk();
        game.WalkIntoLobby("Ann");

        var hero = Figure("Lobby/TrainingYard/Hero");
        var partner = Figure("Lobby/TrainingYard/Partner");
        var spark = Screen("Lobby/TrainingYard/Spark");
        Assert.Equal(("swordsman", "mage"), (hero.Skeleton!.Skin!.Name, partner.Skeleton!.Skin!.Name));
        Assert.False(spark.ActiveSelf);

        Tap(hero);
        // The hurt animation runs on track 1, over whatever track 0 plays.
        game.StepUntil(() => partner.Player!.GetCurrent(1)?.Animation.Name == "hurt", "the partner took no blow", 3);
        Assert.True(spark.ActiveSelf);
        Assert.Equal("attack", spark.GetComponent<SkeletonImage>()!.Player!.GetCurrent(0)!.Animation.Name);
        // Red shows as a loss of green in the slot's colour, so a green below 0.6 marks the tint.
        game.StepUntil(() => partner.Skeleton.FindSlot("head")!.Color.G < 0.6f, "the partner's face did not turn red", 1);
        Assert.Null(hero.Player!.GetCurrent(1));

        Tap(partner);
        game.StepUntil(() => hero.Player.GetCurrent(1)?.Animation.Name == "hurt", "the hero took no blow back", 3);
    }

    // Found from the screen down, so hidden objects are found too.
    private static SceneObject Screen(string path)
    {
        // Splits at the first slash: "Lobby/TrainingYard/Hero" finds "GameUI/Lobby", then
        // "TrainingYard/Hero" below it. A path without a slash throws.
        var at = path.IndexOf('/', StringComparison.Ordinal);
        return SceneObject.Find("GameUI/" + path[..at])!.Transform.Find(path[(at + 1)..])!.SceneObject;
    }

    private static SkeletonImage Figure(string path) => Screen(path).GetComponent<SkeletonImage>()!;

    private static void Tap(SkeletonImage figure)
    {
        // Taken from the bone's present pose, so the tap lands on the chest even in mid-animation.
        var chest = figure.Skeleton!.FindBone("chest")!.LocalToWorld(new Vector2(20, 0));
        ((SimulatedInput)Engine.Runtime.Current.Input.Source).Click(FrameFit.PixelOf(figure.Transform, new Vector3(chest, 0)));
    }
}
