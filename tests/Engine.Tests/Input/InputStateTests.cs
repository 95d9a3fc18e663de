/*
 * Checks how input made between two frames is handed out to the frames that follow. The
 * constructor makes a SimulatedInput the source of the runner's input state; a test then queues
 * presses, clicks, moves or text on it, calls Step to run one frame, and reads the outcome through
 * State. Two views are compared: State.Events, which delivers the queued events in the next frame,
 * and the key flags and touches, which may need several frames to work through the same input.
 */
using System.Numerics;
using System.Text;
using Engine.Headless;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly SimulatedInput _input = new();

    public InputStateTests() => _run.Runtime.Input.Source = _input;

    private InputState State => _run.Runtime.Input;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a runner and its queued
    /// input last for one case only.
    /// </summary>
    public void Dispose() => _run.Dispose();

    [Fact]
    public void EveryPressBetweenTwoFramesReadsAsDownForAFrameOfItsOwn()
    {
        _input.TapKey(KeyCode.Backspace);
        _input.TapKey(KeyCode.Backspace);
        _input.TapKey(KeyCode.Backspace);
        _input.PressKey(KeyCode.A);

        _run.Step();
        // The event list does not wait for the flags: three taps and the press of A give four
        // key-down events in the first frame, though the flags need three frames to show the taps.
        Assert.Equal(4, State.Events.ToArray().Count(e => e.Kind == InputEventKind.KeyDown));
        var frames = new List<(string Backspace, string A)> { (Flags(KeyCode.Backspace), Flags(KeyCode.A)) };
        for (var i = 0; i < 3; i++)
        {
            _run.Step();
            frames.Add((Flags(KeyCode.Backspace), Flags(KeyCode.A)));
        }

        // Each tap reads down, held and up, the later ones in the frames after; A, still held, reads down once.
        Assert.Equal([("down held up", "down held"), ("down held up", "held"), ("down held up", "held"), ("-", "held")], frames);
        Assert.True(State.Events.IsEmpty);
    }

    [Fact]
    public void AClickBetweenTwoFramesBeginsTheMouseTouchWhereItWasPressedAndEndsItInTheNextFrame()
    {
        _input.Click(new Vector2(10, 20));
        _input.PointerPosition = new Vector2(300, 200);
        _run.Step();

        // Down, up and held are true together because press and release both came before this
        // frame. The touch splits them, beginning now and ending a frame later, so code that
        // follows phases sees both.
        Assert.True(State.GetMouseButtonDown(0) && State.GetMouseButtonUp(0) && State.GetMouseButton(0));
        // The mouse position is already the latest one, while the touch and the button events keep
        // the point of the click.
        Assert.Equal(new Vector2(300, 200), State.MousePosition);
        Assert.Equal(new Touch(0, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began), State.GetTouch(0));
        Assert.Equal(
            [(InputEventKind.PointerMove, new Vector2(10, 20)), (InputEventKind.PointerDown, new Vector2(10, 20)), (InputEventKind.PointerUp, new Vector2(10, 20)), (InputEventKind.PointerMove, new Vector2(300, 200))],
            State.Events.ToArray().Select(e => (e.Kind, e.Position)));

        _run.Step();
        Assert.False(State.GetMouseButton(0) || State.GetMouseButtonDown(0) || State.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, State.GetTouch(0).Phase);
        Assert.Equal(new Vector2(10, 20), State.GetTouch(0).Position);

        _run.Step();
        Assert.Equal(0, State.TouchCount);
        Assert.True(State.Events.IsEmpty);
    }

    [Fact]
    public void MorePressesThanFramesFallBehindOnlySoFar()
    {
        for (var i = 0; i < 20; i++)
        {
            _input.TapKey(KeyCode.Space);
        }

        var downFrames = 0;
        for (var f = 0; f < 30; f++)
        {
            // The x of a click is its frame number, so the touch read after the loop shows which
            // click it belongs to.
            _input.Click(new Vector2(f, 0));
            _run.Step();
            downFrames += State.GetKeyDown(KeyCode.Space) ? 1 : 0;
        }

        // A click every frame: the touch ends in the frame of the last one, not a backlog later.
        var last = State.GetTouch(0);
        _run.Step();

        // Twenty taps give only eight frames with a press, so the backlog is cut short instead of
        // being played out over twenty frames.
        Assert.Equal(8, downFrames);
        Assert.Equal(new Touch(0, new Vector2(29, 0), new Vector2(1, 0), TouchPhase.Ended), last);
        Assert.Equal(0, State.TouchCount);
    }

    [Fact]
    public void EventsCarryTheModifiersAndPointerOfTheirMomentAndTextKeepsItsOrder()
    {
        _input.PointerPosition = new Vector2(5, 5);
        _input.Type("a");
        _input.PressKey(KeyCode.LeftControl);
        _input.TapKey(KeyCode.A);
        _input.ReleaseKey(KeyCode.LeftControl);
        _input.PointerPosition = new Vector2(40, 50);
        _input.Scroll(new Vector2(0, 2));
        _input.Type("é😀z");
        _run.Step();

        var events = State.Events.ToArray();
        // Single also shows that typing "a" raised no key-down for A: the one found is the tap
        // made while Control was held.
        var tappedA = events.Single(e => e.Kind == InputEventKind.KeyDown && e.Key == KeyCode.A);
        Assert.Equal(InputModifiers.Control, tappedA.Modifiers);
        Assert.Equal(new Vector2(5, 5), tappedA.Position);
        Assert.Equal(new Vector2(40, 50), events.Single(e => e.Kind == InputEventKind.Wheel).Position);
        Assert.All(events.Where(e => e.Kind == InputEventKind.Character), e => Assert.Equal(InputModifiers.None, e.Modifiers));
        // The emoji takes two UTF-16 chars, which must stay together and in order between their
        // neighbours.
        Assert.Equal("aé😀z", State.TypedText);
        Assert.Equal(new Vector2(0, 2), State.ScrollDelta);
    }

    private string Flags(KeyCode key)
    {
        var text = new StringBuilder();
        text.Append(State.GetKeyDown(key) ? "down " : string.Empty)
            .Append(State.GetKey(key) ? "held " : string.Empty)
            .Append(State.GetKeyUp(key) ? "up " : string.Empty);
        return text.Length == 0 ? "-" : text.ToString().TrimEnd();
    }
}
