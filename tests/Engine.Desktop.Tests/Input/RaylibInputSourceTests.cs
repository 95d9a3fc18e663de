/*
 * Sends X events to the real window and checks what the engine's input state reports after frames
 * have run. Events arrive some time after they are sent, so a test sends one and then runs frames
 * until the state shows it, instead of counting frames. The window, its runtime and the pointer
 * are shared through the fixture, so tests place the pointer first and release the keys and
 * buttons they press. The last test swaps the input source for one that samples, and puts the
 * shared one back.
 */
using System.Numerics;
using Engine.Desktop.Input;
using Engine.Input;
using TestSupport;

namespace Engine.Desktop.Tests.Input;

/// <summary>Real X input events (made with xdotool) read through the window into the engine's input.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibInputSourceTests(WindowFixture window)
{
    private InputState State => window.Runtime.Input;

    [Fact]
    public void Mouse_is_the_primary_touch_in_frame_pixels_from_the_bottom_left()
    {
        Assert.True(window.Platform.Input.CapturesEvents, "events are taken from the window library as they arrive");
        // X counts y from the top and the engine from the bottom: in a frame 240 pixels high, 40
        // becomes 240 - 40 = 200.
        MoveTo(100, 40);
        Assert.True(RunUntil(() => State.MousePosition == new Vector2(100, 200)), $"mouse at {State.MousePosition}");

        Xdo("mousedown", "1");
        Assert.True(RunUntil(() => State.TouchCount == 1));
        Assert.Equal(TouchPhase.Began, State.GetTouch(0).Phase);
        Assert.Equal(new Vector2(100, 200), State.GetTouch(0).Position);
        Assert.True(State.GetMouseButton(0));

        Xdo("mouseup", "1");
        Assert.True(RunUntil(() => State.TouchCount == 1 && State.GetTouch(0).Phase == TouchPhase.Ended));
        // An ended touch is reported for one frame, so the next frame must have none.
        window.Platform.RunFrames(1);
        Assert.Equal(0, State.TouchCount);
    }

    [Fact]
    public void Escape_is_the_back_key_and_does_not_close_the_window()
    {
        MoveTo(160, 120);
        Xdo("keydown", "Escape");
        Assert.True(RunUntil(() => State.BackPressed));
        Xdo("keyup", "Escape");
        // Waits for the release to arrive, so that no held key is carried into the next test on
        // this window.
        Assert.True(RunUntil(() => !State.GetKey(KeyCode.Escape)));

        Assert.False(window.Runtime.Application.IsQuitting);
    }

    [Fact]
    public void Typed_text_arrives_for_input_fields()
    {
        MoveTo(160, 120);
        var typed = string.Empty;
        Xdo("type", "hi 5");

        // The condition has a side effect: it appends the frame's text on each call, because the
        // letters may be spread over several frames. Calling it twice for one frame would double
        // them.
        Assert.True(RunUntil(() => (typed += State.TypedText) == "hi 5"), $"typed '{typed}'");
    }

    [Fact]
    public void Wheel_scrolls_and_with_ctrl_pinches_two_touches()
    {
        MoveTo(160, 120);
        Assert.True(RunUntil(() => State.MousePosition == new Vector2(160, 120)));
        // X reports a wheel step up as a click of button 4.
        Xdo("click", "4");
        Assert.True(RunUntil(() => State.ScrollDelta.Y > 0));

        Xdo("keydown", "ctrl");
        Xdo("click", "4");
        Assert.True(RunUntil(() => State.TouchCount == 2), "pinch began");
        // Copies the touches of the first pinch frame, because the phases have moved on by the
        // time they are checked below.
        var touches = State.Touches.ToArray();
        // With Ctrl held the same wheel step must feed the pinch and not scroll as well.
        Assert.Equal(0f, State.ScrollDelta.Y);
        Xdo("keyup", "ctrl");
        Assert.True(RunUntil(() => State.TouchCount == 2 && State.GetTouch(0).Phase == TouchPhase.Ended), "pinch ended");
        Assert.True(RunUntil(() => State.TouchCount == 0));

        Assert.Equal(TouchPhase.Began, touches[0].Phase);
        Assert.Equal(new Vector2(160, 120), (touches[0].Position + touches[1].Position) / 2);
    }

    [Fact]
    public void Without_the_window_library_s_callbacks_the_window_is_sampled_once_a_frame()
    {
        // Shares the platform's letter box, so window positions convert to the same frame pixels
        // as with the regular source.
        using var sampled = new RaylibInputSource(captureEvents: false) { LetterBox = window.Platform.LetterBox };
        window.Runtime.Input.Source = sampled;
        try
        {
            MoveTo(100, 40);
            Assert.True(RunUntil(() => State.MousePosition == new Vector2(100, 200)), $"mouse at {State.MousePosition}");
            Xdo("mousedown", "1");
            Assert.True(RunUntil(() => State.GetMouseButtonDown(0)));
            Xdo("mouseup", "1");
            Assert.True(RunUntil(() => State.GetMouseButtonUp(0)));
            Xdo("type", "ok");
            var typed = string.Empty;
            Assert.True(RunUntil(() => (typed += State.TypedText) == "ok"), $"typed '{typed}'");
            Assert.False(sampled.CapturesEvents);
        }
        finally
        {
            // Runs before the using declaration disposes the sampling source, so the shared
            // runtime is not left reading from a disposed one.
            window.Runtime.Input.Source = window.Platform.Input;
        }
    }

    private static void MoveTo(int x, int y) => XInput.MoveTo(x, y);

    private bool RunUntil(Func<bool> condition) => window.RunUntil(condition);

    private static void Xdo(params string[] arguments) => XInput.Run(arguments);
}
