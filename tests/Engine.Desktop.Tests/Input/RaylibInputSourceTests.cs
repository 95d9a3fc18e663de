using System.Numerics;
using Engine.Input;

namespace Engine.Desktop.Tests.Input;

/// <summary>Real X input events (made with xdotool) read through the window into the engine's input.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibInputSourceTests(WindowFixture window)
{
    private InputState State => window.Runtime.Input;

    [Fact]
    public void Mouse_is_the_primary_touch_in_frame_pixels_from_the_bottom_left()
    {
        MoveTo(100, 40);
        Assert.True(RunUntil(() => State.MousePosition == new Vector2(100, 200)), $"mouse at {State.MousePosition}");

        Xdo("mousedown", "1");
        Assert.True(RunUntil(() => State.TouchCount == 1));
        Assert.Equal(TouchPhase.Began, State.GetTouch(0).Phase);
        Assert.Equal(new Vector2(100, 200), State.GetTouch(0).Position);
        Assert.True(State.GetMouseButton(0));

        Xdo("mouseup", "1");
        Assert.True(RunUntil(() => State.TouchCount == 1 && State.GetTouch(0).Phase == TouchPhase.Ended));
        window.Platform.RunFrames(1);
        Assert.Equal(0, State.TouchCount);
    }

    [Fact]
    public void Escape_is_the_back_key_and_does_not_close_the_window()
    {
        MoveTo(160, 120);
        var back = false;
        Xdo("keydown", "Escape");
        RunUntil(() => back |= State.BackPressed);
        Xdo("keyup", "Escape");
        RunUntil(() => !State.GetKey(KeyCode.Escape));

        Assert.True(back);
        Assert.False(window.Runtime.Application.IsQuitting);
    }

    [Fact]
    public void Typed_text_arrives_for_input_fields()
    {
        MoveTo(160, 120);
        var typed = string.Empty;
        Xdo("type", "hi 5");

        RunUntil(() => (typed += State.TypedText) == "hi 5");

        Assert.Equal("hi 5", typed);
    }

    [Fact]
    public void Wheel_scrolls_and_with_ctrl_pinches_two_touches()
    {
        MoveTo(160, 120);
        var scrolled = 0f;
        Xdo("click", "4");
        RunUntil(() => (scrolled += State.ScrollDelta.Y) > 0);
        Assert.True(scrolled > 0);

        Xdo("keydown", "ctrl");
        Xdo("click", "4");
        var pinched = RunUntil(() => State.TouchCount == 2);
        var touches = State.Touches.ToArray();
        Xdo("keyup", "ctrl");
        RunUntil(() => State.TouchCount == 0);

        Assert.True(pinched);
        Assert.Equal(new Vector2(160, 120), (touches[0].Position + touches[1].Position) / 2);
    }

    private static void MoveTo(int x, int y) => XInput.MoveTo(x, y);

    private bool RunUntil(Func<bool> condition) => window.RunUntil(condition);

    private static void Xdo(params string[] arguments) => XInput.Run(arguments);
}
