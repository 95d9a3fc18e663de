/*
 * Checks when clip events reach the receiver, by stepping a headless run with fixed frame lengths
 * and reading back what was logged. The constructor puts an EventLog and a ClipAnimation on one
 * object; events name the log's private methods, which append to its Calls list. A test adds its
 * clips, calls Play, steps the runner and then compares the calls in number or order. The cases
 * cover wrap modes, frames that skip over events, order within a step, and a callback that
 * restarts the player.
 */
using Engine.Animation;
using Engine.Headless;
using Engine.Scene;

namespace Engine.Tests.Animation;

public sealed class AnimationEventTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly SceneObject _object = new("Animated");
    private readonly EventLog _log;
    private readonly ClipAnimation _player;

    public AnimationEventTests()
    {
        _log = _object.AddComponent<EventLog>();
        _player = _object.AddComponent<ClipAnimation>();
        // Real time, so that long frames are not cut to the longest scaled step.
        _player.UpdateMode = AnimationUpdateMode.Unscaled;
    }

    public void Dispose() => _run.Dispose();

    [Theory]
    // Loops: an event fires once per pass, wherever it sits in the clip.
    [InlineData(AnimationWrapMode.Loop, 0.5f, 0.125f, 24, 3)]
    [InlineData(AnimationWrapMode.Loop, 0f, 0.125f, 24, 4)]
    [InlineData(AnimationWrapMode.Loop, 1f, 0.125f, 24, 3)]
    // Frames that jump over the event and over the wrap.
    [InlineData(AnimationWrapMode.Loop, 0.5f, 0.4f, 2, 1)]
    [InlineData(AnimationWrapMode.Loop, 0.5f, 0.7f, 3, 2)]
    [InlineData(AnimationWrapMode.Loop, 0.5f, 2.5f, 1, 3)]
    // Ping-pong: the turning points belong to one pass each, not to both.
    [InlineData(AnimationWrapMode.PingPong, 0.25f, 0.125f, 32, 4)]
    [InlineData(AnimationWrapMode.PingPong, 1f, 0.125f, 32, 2)]
    [InlineData(AnimationWrapMode.PingPong, 0f, 0.125f, 32, 3)]
    [InlineData(AnimationWrapMode.PingPong, 0.25f, 4f, 1, 4)]
    // Clips that end fire their events once, the one at the end included.
    [InlineData(AnimationWrapMode.Once, 0.5f, 0.125f, 24, 1)]
    [InlineData(AnimationWrapMode.Once, 1f, 0.125f, 24, 1)]
    [InlineData(AnimationWrapMode.Once, 1f, 5f, 1, 1)]
    [InlineData(AnimationWrapMode.ClampForever, 1f, 0.125f, 24, 1)]
    public void EventsFireOncePerPass(AnimationWrapMode wrap, float eventTime, float frame, int frames, int expected)
    {
        // The clip lasts 1 s and total time is frames times frame. For 24 frames of 0.125 s that
        // is 3 s: a looping event at 0 fires at 0, 1, 2 and 3 s, so 4 times, while one at 0.5
        // fires at 0.5, 1.5 and 2.5.
        _player.AddClip(Clips.Events("clip", 1f, wrap, new AnimationEvent(eventTime, "Mark")));
        _player.Play("clip");
        _run.StepFrames(frames, frame);
        Assert.Equal(expected, _log.Count("Mark"));
    }

    [Fact]
    public void EventsFireInTimeOrderWithTheirArguments()
    {
        // Events are added out of time order on purpose, and EventLog has no method called
        // NoSuchMethod, so that event must leave no entry and must not stop the later ones.
        _player.AddClip(Clips.Events(
            "clip",
            1f,
            AnimationWrapMode.Once,
            new AnimationEvent(0.75f, "Whole", 7),
            new AnimationEvent(0.25f, "Text", "hello"),
            new AnimationEvent(0.5f, "Number", 2.5f),
            new AnimationEvent(0.1f, "Mark"),
            new AnimationEvent(0.2f, "NoSuchMethod")));
        _player.Play("clip");
        _run.Step(2f);
        Assert.Equal(["Mark", "Text:hello", "Number:2.5", "Whole:7"], _log.Calls);
    }

    [Fact]
    public void PingPongFiresBackwardPassesInReverseOrder()
    {
        _player.AddClip(Clips.Events("clip", 1f, AnimationWrapMode.PingPong, new AnimationEvent(0.25f, "Mark"), new AnimationEvent(0.75f, "Other")));
        _player.Play("clip");
        // Forward passes the events at 0.25 and 0.75 s; the way back meets them at 1.25 and 1.75
        // s, both before 1.9.
        _run.Step(1.9f);
        Assert.Equal(["Mark", "Other", "Other", "Mark"], _log.Calls);
    }

    [Fact]
    public void AnEventThatRestartsThePlayerEndsThatStep()
    {
        _player.AddClip(Clips.Events("a", 1f, AnimationWrapMode.Once, new AnimationEvent(0.25f, "Mark"), new AnimationEvent(0.5f, "Other")));
        _player.AddClip(Clips.Events("b", 1f, AnimationWrapMode.Once, new AnimationEvent(0f, "Text", "b")));
        _log.OnCall = call =>
        {
            if (call == "Mark")
            {
                _player.Play("b");
            }
        };
        _player.Play("a");
        // This step spans both events of "a", but the Mark callback has already switched to "b",
        // so Other is dropped and the event at 0 of "b" waits for the next step.
        _run.Step(0.75f);
        Assert.Equal(["Mark"], _log.Calls);
        Assert.True(_player.IsPlaying("b"));

        _run.Step(0.1f);
        Assert.Equal(["Mark", "Text:b"], _log.Calls);
    }
}
