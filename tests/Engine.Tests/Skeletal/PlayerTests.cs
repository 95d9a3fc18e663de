/*
 * Exercises SkeletonPlayer against a Skeleton: cross-fades, queued animations, layered tracks,
 * time scales and the order of callbacks, plus skin swaps on the skeleton itself. Tests set or
 * queue animations on numbered tracks and then move on with Step, which advances the player and
 * poses the skeleton. Callback tests call Record first, so that the calls gather in one list whose
 * order is asserted. The skeleton data is shared between tests, while the skeleton, the player and
 * the list belong to one test.
 */
using Engine.Skeletal;

namespace Engine.Tests.Skeletal;

public sealed class PlayerTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The bone animations other than "attack" hold constant values, so their poses depend on mix
    /// and alpha and not on time; "attack" turns from 0 to 30 degrees over 0.5 seconds. "left" also
    /// keys a position that "right" leaves alone, and "armoured" exists only in "knight".
    /// </summary>
    private static readonly SkeletonData Data = SkeletonFiles.Read("""
        {
          "bones": [ { "name": "root" }, { "name": "b", "parent": "root" }, { "name": "c", "parent": "root" } ],
          "slots": [ { "name": "s", "bone": "b", "attachment": "plain" } ],
          "events": { "hit": {} },
          "skins": {
            "default": { "s": { "plain": { "size": [1, 1] } } },
            "knight": { "s": { "plain": { "size": [2, 2] }, "armoured": { "size": [3, 3] } } }
          },
          "animations": {
            "left": { "bones": { "b": { "rotation": [[0, 0]], "position": [[0, 10, 0]] } } },
            "right": { "bones": { "b": { "rotation": [[0, 90]] } } },
            "arm": { "bones": { "c": { "rotation": [[0, 40]] } } },
            "loop": { "duration": 1, "events": [[0.5, "hit"]] },
            "attack": { "duration": 0.5, "events": [[0.25, "hit"]], "bones": { "b": { "rotation": [[0, 0], [0.5, 30]] } } },
            "idle": { "duration": 1, "bones": { "b": { "rotation": [[0, -20]] } } }
          }
        }
        """);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so poses, tracks and recorded calls
    /// do not carry over.
    /// </summary>
    private readonly Skeleton _skeleton = new(Data);
    private readonly SkeletonPlayer _player = new(Data);
    private readonly List<string> _calls = [];

    private Bone B => _skeleton.FindBone("b")!;

    /// <summary>
    /// Time moves before the pose is applied, so the skeleton shows the new time. Callbacks are
    /// delivered within this call too, once the pose is in place.
    /// </summary>
    private void Step(float seconds)
    {
        _player.Update(seconds);
        _player.Apply(_skeleton);
    }

    private void Record()
    {
        _player.Start += e => _calls.Add($"start {e.Animation.Name}");
        _player.Interrupt += e => _calls.Add($"interrupt {e.Animation.Name}");
        _player.End += e => _calls.Add($"end {e.Animation.Name}");
        _player.Complete += e => _calls.Add($"complete {e.Animation.Name}");
        _player.Event += (e, ev) => _calls.Add($"event {e.Animation.Name} {ev.Name}");
    }

    [Fact]
    public void ACrossFadeIsHalfWayAtItsMidpointAndWhatOnlyTheOldKeysFadesToSetup()
    {
        _player.SetMix("left", "right", 1f);
        _player.SetAnimation(0, "left", true);
        Step(0.1f);
        Assert.Equal((0f, 10f), (B.Rotation, B.X));

        _player.SetAnimation(0, "right", true);
        // Half of the 1 second mix has passed: the rotation is midway from 0 to 90, and x, which
        // "right" does not key, is midway from 10 to its setup value 0.
        Step(0.5f);
        Assert.Equal(45f, B.Rotation, Tolerance);
        Assert.Equal(5f, B.X, Tolerance);
        Assert.Same(_player.GetCurrent(0)!.MixingFrom!.Animation, Data.FindAnimation("left"));

        // 0.5 + 0.6 = 1.1 seconds is past the mix, so the old entry is let go.
        Step(0.6f);
        Assert.Equal(90f, B.Rotation, Tolerance);
        Assert.Equal(0f, B.X, Tolerance);
        Assert.Null(_player.GetCurrent(0)!.MixingFrom);
    }

    [Fact]
    public void CallbacksComeAfterTheApplyInTheOrderTheyHappenedOverALoopAndAnInterruption()
    {
        Record();
        _player.SetAnimation(0, "loop", true);
        Assert.Empty(_calls);

        Step(0.6f);
        Assert.Equal(["start loop", "event loop hit"], _calls);
        // Track time goes 0.6, 1.2, 1.6: the loop ends at 1, and the event at 0.5 comes round
        // again at 1.5.
        Step(0.6f);
        Step(0.4f);
        Assert.Equal(["start loop", "event loop hit", "complete loop", "event loop hit"], _calls);

        _calls.Clear();
        // No mix time is set for this pair, so the old animation ends in the same step that
        // interrupts it.
        _player.SetAnimation(0, "idle", true);
        Step(0.1f);
        Assert.Equal(["interrupt loop", "start idle", "end loop"], _calls);
    }

    [Fact]
    public void AStepOverSeveralLoopsCompletesOncePerLoop()
    {
        Record();
        _player.SetAnimation(0, "loop", true);
        // 3.2 seconds pass the event at 0.5, 1.5 and 2.5 and the loop's end at 1, 2 and 3, and a
        // single step must still report them in time order.
        Step(3.2f);
        Assert.Equal(["start loop", "event loop hit", "complete loop", "event loop hit", "complete loop", "event loop hit", "complete loop"], _calls);
    }

    [Fact]
    public void AHandlerMaySetANewAnimationAndItsCallbacksFollowInTheSameDelivery()
    {
        Record();
        _player.Complete += e =>
        {
            if (e.Animation.Name == "attack")
            {
                _player.SetAnimation(0, "idle", true);
            }
        };
        _player.SetAnimation(0, "attack", false);
        // 0.6 is past the attack's 0.5 seconds, and without looping the pose holds its last key,
        // 30 degrees.
        Step(0.6f);

        // The frame was posed by the attack; idle poses the next one and the attack ends then.
        Assert.Equal(30f, B.Rotation, Tolerance);
        Assert.Equal(["start attack", "event attack hit", "complete attack", "interrupt attack", "start idle"], _calls);
        Step(0.1f);
        Assert.Equal(-20f, B.Rotation, Tolerance);
        Assert.Equal("end attack", _calls[^1]);
    }

    [Fact]
    public void AQueuedAnimationStartsWhenTheOneBeforeEndsAndCarriesTheTimeLeftOver()
    {
        Record();
        _player.SetAnimation(0, "attack", false);
        // A delay of 0 makes idle wait for the end of the attack at 0.5.
        var idle = _player.AddAnimation(0, "idle", true, 0f);
        Step(0.3f);
        Assert.Equal("attack", _player.GetCurrent(0)!.Animation.Name);
        Step(0.3f);
        Assert.Same(idle, _player.GetCurrent(0));
        // 0.3 + 0.3 = 0.6 is 0.1 past the attack's end, and idle takes over that rest instead of
        // starting from 0. The attack ran to its end, so the list below has no "interrupt".
        Assert.Equal(0.1f, idle.TrackTime, Tolerance);
        Assert.Equal(-20f, B.Rotation, Tolerance);
        Assert.Equal(["start attack", "event attack hit", "complete attack", "start idle", "end attack"], _calls);
    }

    [Fact]
    public void AHigherTrackLayersOverTheLowerOneAndAnEmptyAnimationFadesItOut()
    {
        _player.SetAnimation(0, "right", true);
        _player.SetAnimation(1, "idle", true).Alpha = 0.5f;
        _player.SetAnimation(2, "arm", true);
        Step(0.1f);
        // The alpha blends from what the lower track left: 90 + (-20 - 90) * 0.5 = 35.
        Assert.Equal(35f, B.Rotation, Tolerance);
        Assert.Equal(40f, _skeleton.FindBone("c")!.Rotation, Tolerance);

        // The empty animation keys nothing, so bone "c" sinks from 40 to its setup value 0 and is
        // at 20 half way through the second. The track is checked for being empty one step after
        // the fade has run out.
        _player.SetEmptyAnimation(2, 1f);
        Step(0.5f);
        Assert.Equal(20f, _skeleton.FindBone("c")!.Rotation, Tolerance);
        Step(0.6f);
        Step(0.1f);
        Assert.Null(_player.GetCurrent(2));
        Assert.Equal(0f, _skeleton.FindBone("c")!.Rotation, Tolerance);
    }

    [Fact]
    public void TimeScalesOfThePlayerAndTheAnimationMultiply()
    {
        _player.TimeScale = 2f;
        var entry = _player.SetAnimation(0, "attack", false);
        entry.TimeScale = 0.5f;
        // The scales give 2 * 0.5 = 1, so the entry moves by 0.125 seconds, a quarter of the
        // attack: 30 / 4 = 7.5 degrees.
        Step(0.125f);
        Assert.Equal(0.125f, entry.TrackTime, Tolerance);
        Assert.Equal(7.5f, B.Rotation, Tolerance);
    }

    [Fact]
    public void SkinsAreSearchedBeforeTheDefaultSkinAndSwapWhatTheSlotShows()
    {
        var slot = _skeleton.FindSlot("s")!;
        Assert.Equal(1f, ((ImageAttachment)slot.Attachment!).Width);

        // The slot keeps the attachment name "plain", which is now found in "knight" with size 2,
        // without a call to SetAttachment.
        Assert.True(_skeleton.SetSkin("knight"));
        Assert.Equal(2f, ((ImageAttachment)slot.Attachment!).Width);
        _skeleton.SetAttachment("s", "armoured");
        Assert.Equal(3f, ((ImageAttachment)slot.Attachment!).Width);

        // An unknown skin is reported by the return value and leaves the current one in place,
        // while an unknown attachment throws.
        Assert.False(_skeleton.SetSkin("pirate"));
        Assert.Equal("knight", _skeleton.Skin!.Name);
        Assert.Throws<ArgumentException>(() => _skeleton.SetAttachment("s", "missing"));

        // The cast picks the overload that takes a Skin. With no skin set, the setup pose finds
        // "plain" in the default skin again, with size 1.
        _skeleton.SetSkin((Skin?)null);
        _skeleton.SetSlotsToSetupPose();
        Assert.Equal(1f, ((ImageAttachment)slot.Attachment!).Width);
    }

    [Fact]
    public void AnUnknownAnimationIsAnErrorThatNamesIt()
    {
        // The name is looked up when the animation is set, so the error comes here and not in a
        // later Step.
        var error = Assert.Throws<ArgumentException>(() => _player.SetAnimation(0, "dance", true));
        Assert.Contains("'dance'", error.Message);
    }
}
