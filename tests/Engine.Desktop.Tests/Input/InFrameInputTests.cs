/*
 * Sends real input to a shared window and checks what the UI makes of it. A test builds its
 * widgets under _root, rests the pointer with Park, sends input through XInput.Run, and then lets
 * RunUntil run frames until the result shows. ClickRecorder writes each click's button name and
 * click count into _clicks, which the tests compare.
 */
using System.Globalization;
using System.Numerics;
using Engine.Desktop.Tests.Screens;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Raylib_cs;
using TestSupport;
using Image = Engine.UI.Image;

namespace Engine.Desktop.Tests.Input;

/// <summary>
/// Quick real X input (xdotool) into a window whose frames do not run while it arrives, so every
/// event lands between the same two frames: each must still reach the UI in order, at its own position.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class InFrameInputTests(WindowFixture window) : IDisposable
{
    private readonly SceneObject _root = new("in-frame input");
    private readonly List<string> _clicks = [];

    private InputState State => window.Runtime.Input;

    public void Dispose()
    {
        // The window outlives this test, so the widgets are destroyed and a frame is run before
        // another test uses it.
        EngineObject.Destroy(_root);
        window.Platform.RunFrames(1);
    }

    [Fact]
    public void A_click_inside_one_frame_lands_where_it_was_pressed_while_the_pointer_ends_the_frame_elsewhere()
    {
        BuildButtons();
        Park();

        // Presses at the centre of the left button and moves on to the right one in a single
        // command. A click placed at the pointer's final position would be recorded as "right 1".
        XInput.Run(["mousemove", .. Screen(70, 120), "click", "1", "mousemove", .. Screen(250, 120)]);
        var sameFrame = false;
        Assert.True(window.RunUntil(() =>
        {
            // The predicate is asked repeatedly while frames run, so a match is kept with |=.
            // Finding both kinds in one look at the events shows that press and release came in
            // together.
            sameFrame |= Has(InputEventKind.PointerDown) && Has(InputEventKind.PointerUp);
            return _clicks.Count > 0 && State.MousePosition == new Vector2(250, 120);
        }), $"clicks: {string.Join(", ", _clicks)}; pointer at {State.MousePosition}");
        // Two more frames give a stray extra click time to appear before the exact comparison.
        window.Platform.RunFrames(2);

        Assert.True(sameFrame, "press and release arrived between the same two frames");
        Assert.Equal(["left 1"], _clicks);
    }

    [Fact]
    public void A_fast_double_click_is_two_clicks_the_second_counted_as_a_double()
    {
        BuildButtons();
        Park();

        // Two presses 1 ms apart. The recorder stores ClickCount, so a second press taken as a new
        // single click would read "right 1" again.
        XInput.Run(["mousemove", .. Screen(250, 120), "click", "--repeat", "2", "--delay", "1", "1"]);
        Assert.True(window.RunUntil(() => _clicks.Count == 2), $"clicks: {string.Join(", ", _clicks)}");

        Assert.Equal(["right 1", "right 2"], _clicks);
    }

    [Fact]
    public void Twelve_quick_backspaces_delete_twelve_characters()
    {
        var field = UIBuilder.Add<Image>("field", Canvas().Transform, 20, 100, 280, 40).SceneObject.AddComponent<InputField>();
        // 24 letters: the first twelve deletions leave a to l, the next twelve leave nothing.
        field.Text = "abcdefghijklmnopqrstuvwx";
        window.Platform.RunFrames(1);
        field.ActivateInputField();
        Park();
        Assert.True(field.IsFocused);

        // 4 ms apart: the window library takes presses of one key within the same millisecond for
        // its input method's duplicates, and no player presses that fast.
        XInput.Run(["key", "--delay", "4", .. Enumerable.Repeat("BackSpace", 12)]);
        // Waits for at most 12 rather than exactly 12, so that deleting too many also ends the
        // wait and is caught by the exact check below.
        Assert.True(window.RunUntil(() => field.Text.Length <= 12), $"field holds '{field.Text}'");
        window.Platform.RunFrames(2);
        Assert.Equal("abcdefghijkl", field.Text);

        // Twelve more while frames run.
        Exception? failure = null;
        // Sending on a second thread leaves this one free to run frames meanwhile. An exception
        // that escaped the thread would end the test process, so it is kept in failure instead.
        var typing = new Thread(() =>
        {
            try
            {
                XInput.Run(["key", "--delay", "4", .. Enumerable.Repeat("BackSpace", 12)]);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        typing.Start();
        // Waiting for the thread to end as well makes failure final before it is read.
        Assert.True(window.RunUntil(() => !typing.IsAlive && field.Text.Length == 0, seconds: 10), $"field holds '{field.Text}'");
        Assert.Null(failure);
        window.Platform.RunFrames(2);

        Assert.Equal(string.Empty, field.Text);
    }

    /// <summary>
    /// Returns x and y as two separate arguments for the command line. With y = 120, the row is
    /// Height - 120 below the window's top edge.
    /// </summary>
    private static string[] Screen(int x, int y)
    {
        // Frame pixels from the bottom-left to screen pixels from the screen's top-left.
        var origin = Raylib.GetWindowPosition();
        return [((int)origin.X + x).ToString(CultureInfo.InvariantCulture), ((int)origin.Y + WindowFixture.Height - y).ToString(CultureInfo.InvariantCulture)];
    }

    private bool Has(InputEventKind kind)
    {
        foreach (var e in State.Events)
        {
            if (e.Kind == kind)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The pointer at rest over nothing, every earlier event taken.</summary>
    private void Park()
    {
        XInput.MoveTo(160, 10);
        // MoveTo counts y from the top and MousePosition from the bottom, so 10 becomes Height -
        // 10. Waiting for the move to arrive keeps it apart from the input a test sends next.
        Assert.True(window.RunUntil(() => State.MousePosition == new Vector2(160, WindowFixture.Height - 10)), $"pointer at {State.MousePosition}");
        window.Platform.RunFrames(2);
    }

    private Canvas Canvas()
    {
        // The event system and the canvas both hang under _root, so the single Destroy in Dispose
        // covers them.
        new SceneObject("events").AddComponent<EventSystem>().Transform.Parent = _root.Transform;
        var canvas = UIBuilder.Canvas("canvas");
        canvas.Transform.Parent = _root.Transform;
        return canvas;
    }

    private void BuildButtons()
    {
        var canvas = Canvas();
        foreach (var (name, x) in new[] { ("left", 20f), ("right", 200f) })
        {
            // The buttons span x 20 to 120 and 200 to 300, both with y 80 to 160, so the points
            // (70, 120) and (250, 120) used by the tests are their centres. Moving a button means
            // moving those points too.
            var image = UIBuilder.Add<Image>(name, canvas.Transform, x, 80, 100, 80);
            image.SceneObject.AddComponent<ClickRecorder>().Record = count => _clicks.Add($"{name} {count}");
        }

        window.Platform.RunFrames(1);
    }

    private sealed class ClickRecorder : Component, IPointerClickHandler
    {
        /// <summary>
        /// Starts as an empty action, so a click that comes before a test sets it is ignored rather
        /// than failing on null.
        /// </summary>
        public Action<int> Record { get; set; } = _ => { };

        public void OnPointerClick(PointerEventData data) => Record(data.ClickCount);
    }
}
