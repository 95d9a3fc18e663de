/*
 * Checks the table from window keys to engine key codes, and the gesture that turns Ctrl and the
 * wheel into two touches. The key tests look codes up by key, then search the table for codes that
 * no key produces. The pinch test drives one PinchGesture through seven updates in order, because
 * each phase depends on the state the update before left behind.
 */
using System.Numerics;
using Engine.Desktop.Input;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop.Tests.Input;

public sealed class InputMappingTests
{
    [Theory]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.Return)]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.F11, KeyCode.F11)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.RightControl, KeyCode.RightControl)]
    [InlineData(KeyboardKey.CapsLock, KeyCode.None)]
    public void Keys_map_to_engine_codes(KeyboardKey key, KeyCode expected) => Assert.Equal(expected, KeyMap.ToKeyCode(key));

    [Fact]
    public void Every_engine_key_code_has_a_window_key()
    {
        // Several keys may share a code, as Enter and KpEnter do, so a set is enough. None is left
        // out below, since it is the answer for an unmapped key such as CapsLock.
        var mapped = KeyMap.All.Select(p => p.Code).ToHashSet();
        var missing = Enum.GetValues<KeyCode>().Where(c => c != KeyCode.None && !mapped.Contains(c)).ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void Ctrl_wheel_pinches_two_touches_apart_and_together_then_lifts_them()
    {
        var pinch = new PinchGesture();
        var pointer = new Vector2(400, 300);
        var frames = new List<List<Touch>>();
        // Gives each update its own list, so earlier frames can still be compared at the end.
        void Frame(bool ctrl, float wheel)
        {
            var touches = new List<Touch>();
            pinch.Update(ctrl, wheel, pointer, touches);
            frames.Add(touches);
        }

        Frame(ctrl: false, wheel: 1); // a plain wheel turn is a scroll, not a pinch
        Frame(ctrl: true, wheel: 1);
        Frame(ctrl: true, wheel: 2);
        Frame(ctrl: true, wheel: 0);
        Frame(ctrl: true, wheel: -3);
        Frame(ctrl: false, wheel: 0);
        Frame(ctrl: false, wheel: 0);

        static float Spread(List<Touch> t) => Vector2.Distance(t[0].Position, t[1].Position);
        Assert.Empty(frames[0]);
        // The range end is exclusive: this covers frames 1 to 5, and frame 5 still holds both
        // touches, reported as Ended.
        Assert.All(frames[1..6], t => Assert.Equal(2, t.Count));
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], frames[1..6].Select(t => t[0].Phase));
        Assert.True(Spread(frames[2]) > Spread(frames[1]));
        Assert.True(Spread(frames[4]) < Spread(frames[3]));
        Assert.Equal(pointer, (frames[2][0].Position + frames[2][1].Position) / 2);
        Assert.Empty(frames[6]);
    }
}
