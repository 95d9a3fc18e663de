/*
 * Checks which object receives a pointer event, and in what order, for hovering, clicking,
 * dragging, dropping, overlapping canvases, touches and selection. Most tests place images that
 * carry an EventJournal, move or press the simulated pointer, and compare the names written to the
 * journal. _log is the journal's static list, emptied before each test and again between steps, so
 * that an assertion sees only the latest action. Input queued through _ui.Input takes effect at
 * the next _ui.Frame.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class EventRoutingTests : IDisposable
{
    private readonly UIScene _ui = new();
    /// <summary>
    /// The same list object the journals write to, not a copy, so clearing it here also empties the
    /// journal.
    /// </summary>
    private readonly List<string> _log = EventJournal.Entries;

    /// <summary>
    /// xUnit runs the constructor before each test, which removes the entries of earlier ones.
    /// </summary>
    public EventRoutingTests() => _log.Clear();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The image gives the pointer something to hit, and the journal on the same object receives
    /// the events.
    /// </summary>
    private EventJournal Journaled(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var image = _ui.Add<Image>(name, x, y, w, h, parent);
        return image.SceneObject.AddComponent<EventJournal>();
    }

    /// <summary>
    /// Enter and exit go to the whole chain of parents, but an object that contains both the old
    /// and the new position hears nothing.
    /// </summary>
    [Fact]
    public void HoverSendsEnterAndExitOnlyToTheObjectsLeftAndEntered()
    {
        var panel = Journaled("panel", 0, 0, 400, 400);
        Journaled("a", 10, 10, 100, 100, panel.Transform);
        Journaled("b", 200, 10, 100, 100, panel.Transform);
        _ui.Frame();

        _ui.MoveTo(50, 50);
        // The innermost object is entered first, then its parent.
        Assert.Equal(["a.enter", "panel.enter"], _log);

        _log.Clear();
        _ui.MoveTo(250, 50);
        // The panel contains both children, so moving from one to the other sends it neither an
        // exit nor an enter.
        Assert.Equal(["a.exit", "b.enter"], _log);

        _log.Clear();
        _ui.MoveTo(350, 350);
        Assert.Equal(["b.exit"], _log);

        _log.Clear();
        _ui.MoveTo(900, 600);
        Assert.Equal(["panel.exit"], _log);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameObjectWithoutADrag()
    {
        Journaled("a", 0, 0, 100, 100);
        Journaled("b", 200, 0, 100, 100);
        _ui.Frame();

        _ui.Click(50, 50);
        Assert.Contains("a.click", _log);

        _log.Clear();
        _ui.Press(50, 50);
        // The release goes to the object that was pressed, even though the pointer is now over
        // "b". Neither of them gets a click.
        _ui.Release(250, 50);
        Assert.DoesNotContain(_log, e => e.EndsWith(".click", StringComparison.Ordinal));
        Assert.Contains("a.up", _log);

        // Moving past the drag threshold and back onto the object still cancels the click.
        _log.Clear();
        _ui.Drag(new Vector2(20, 50), new Vector2(80, 50), release: false);
        _ui.Release(20, 50);
        // Hover entries are filtered out, and only the first three are compared because the number
        // of drag events depends on how many steps the movement takes.
        Assert.Equal(["a.down", "a.begindrag", "a.drag"], _log.Where(e => !e.EndsWith("enter", StringComparison.Ordinal) && !e.EndsWith("exit", StringComparison.Ordinal)).Take(3));
        Assert.Contains("a.enddrag", _log);
        Assert.DoesNotContain("a.click", _log);
    }

    [Fact]
    public void APressAndReleaseInsideOneFrameClickWhereTheyHappenedWhileThePointerEndsElsewhere()
    {
        Journaled("a", 0, 0, 100, 100);
        Journaled("b", 200, 0, 100, 100);
        _ui.Frame();

        // Click position and final pointer position differ within one frame. Using only the final
        // position would press "b" instead of "a".
        _ui.Input.Click(new Vector2(50, 50));
        _ui.Input.PointerPosition = new Vector2(250, 50);
        _ui.Frame();

        // The pointer first visits "a" for the whole click and only then moves on to "b", so the
        // hover events enclose the click.
        Assert.Equal(["a.enter", "a.down", "a.up", "a.click", "a.exit", "b.enter"], _log);
        Assert.Equal(new Vector2(50, 50), EventSystem.Current!.GetPointer(PointerEventData.MouseId)!.PressPosition);
    }

    /// <summary>
    /// The second click comes 2 units away from the first and with no frame between them, and still
    /// raises the click count to 2.
    /// </summary>
    [Fact]
    public void TwoClicksInsideOneFrameAreADoubleClick()
    {
        var counts = new List<int>();
        _ui.Add<Image>("a", 0, 0, 100, 100).SceneObject.AddComponent<ClickCounter>().Counts = counts;
        _ui.Frame();

        _ui.Input.Click(new Vector2(50, 50));
        _ui.Input.Click(new Vector2(52, 50));
        _ui.Frame();
        // After another frame the list still has two entries, so queued clicks are not delivered
        // twice.
        _ui.Frame();

        Assert.Equal([1, 2], counts);
    }

    [Fact]
    public void ADragEndingOverAnotherObjectDropsOnIt()
    {
        Journaled("source", 0, 0, 100, 100);
        Journaled("target", 200, 0, 100, 100);
        _ui.Frame();

        _ui.Drag(new Vector2(50, 50), new Vector2(250, 50));

        // Release order: up to the pressed object, drop where the pointer is, end drag to the dragged one.
        var release = _log.SkipWhile(e => e != "source.up").ToList();
        Assert.Equal(["source.up", "target.drop", "source.enddrag"], release);
        // Drag events stay with the object where the drag began, even while the pointer is over
        // the target.
        Assert.DoesNotContain("target.drag", _log);
        Assert.DoesNotContain("source.click", _log);
    }

    [Fact]
    public void MovementUnderTheDragThresholdStillClicks()
    {
        Journaled("a", 0, 0, 100, 100);
        _ui.Frame();
        // The movement below is 6 units, under this threshold of 10, so it remains a click.
        EventSystem.Current!.DragThreshold = 10;

        _ui.Drag(new Vector2(50, 50), new Vector2(56, 50));
        Assert.Contains("a.click", _log);
        Assert.DoesNotContain("a.begindrag", _log);
    }

    /// <summary>
    /// The point (30, 30) hits the icon, which handles no clicks, so the click climbs to the
    /// button. The raycast result still names the icon.
    /// </summary>
    [Fact]
    public void EventsBubbleToTheNearestHandlerUpTheHierarchy()
    {
        var button = _ui.Add<Image>("button", 0, 0, 200, 100).SceneObject.AddComponent<Button>();
        var icon = _ui.Add<Image>("icon", 10, 10, 50, 50, button.Transform);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _ui.Frame();

        _ui.Click(30, 30);
        Assert.Equal(1, clicks);
        Assert.Equal(icon.SceneObject, EventSystem.Current!.GetPointer(PointerEventData.MouseId)!.PointerCurrentRaycast.SceneObject);
    }

    /// <summary>
    /// The cover has no click handler but still stops the click: events climb from the hit object
    /// through its parents, never to a graphic that merely lies beneath it.
    /// </summary>
    [Fact]
    public void AGraphicDrawnOnTopBlocksWhatIsBelowUnlessItsGroupLetsPointersThrough()
    {
        var button = _ui.Add<Image>("button", 0, 0, 200, 100).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var cover = _ui.Add<Image>("cover", 0, 0, 400, 400);
        _ui.Frame();

        _ui.Click(50, 50);
        Assert.Equal(0, clicks);

        cover.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        _ui.Click(50, 50);
        Assert.Equal(1, clicks);

        // Blocking is switched on again, so that the next click gets through only because the
        // cover is no longer a raycast target.
        cover.SceneObject.GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
        cover.RaycastTarget = false;
        _ui.Click(50, 50);
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Both images cover the same area, so only the order of their canvases decides which one is
    /// hit.
    /// </summary>
    [Fact]
    public void CanvasesAreHitInSortingOrderAndOverlaysBeforeCameraCanvases()
    {
        var low = Journaled("low", 0, 0, 100, 100);
        var upper = _ui.NewCanvas("Upper", 5);
        Journaled("high", 0, 0, 100, 100, upper.Transform);
        _ui.Frame();

        _ui.Click(50, 50);
        Assert.Contains("high.click", _log);
        Assert.DoesNotContain("low.click", _log);

        _log.Clear();
        // The upper canvas now sorts below the scene's own canvas, so the same click reaches
        // "low".
        upper.SortingOrder = -1;
        _ui.Click(50, 50);
        Assert.Contains("low.click", _log);

        // A camera canvas sorts below every overlay, whatever its order.
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        upper.RenderMode = CanvasRenderMode.Camera;
        upper.WorldCamera = camera;
        upper.PlaneDistance = 5;
        // An order of 100 would win among overlays, which shows that the render mode is compared
        // before the sorting order.
        upper.SortingOrder = 100;
        _ui.Frame();
        _log.Clear();
        _ui.Click(50, 50);
        Assert.Contains("low.click", _log);
        Assert.DoesNotContain("high.click", _log);
    }

    [Fact]
    public void CameraCanvasesAreHitThroughTheirCamera()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 3.6f;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var canvas = _ui.NewCanvas("World", 0);
        canvas.RenderMode = CanvasRenderMode.Camera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 5;
        // With the scene's own canvas disabled, only the camera canvas is left to be hit.
        _ui.Canvas.Enabled = false;
        Journaled("target", 600, 320, 80, 80, canvas.Transform);
        _ui.Frame(2);

        // This is the centre of the target, which spans 600 to 680 and 320 to 400. The screen
        // point must pass through the camera to arrive at the same place on the canvas.
        _ui.Click(640, 360);
        Assert.Contains("target.click", _log);

        _log.Clear();
        _ui.Click(100, 100);
        // The second click hits nothing, so the only entry comes from the pointer leaving the
        // target.
        Assert.Equal(["target.exit"], _log);
    }

    /// <summary>
    /// Events can be sent directly, without a frame or pointer input. Execute tells whether the
    /// object itself had a handler and does not climb; ExecuteUpHierarchy climbs and returns the
    /// object that handled the event.
    /// </summary>
    [Fact]
    public void ExecuteSendsAnEventToTheHandlersOfTheGivenObjectOnly()
    {
        var parent = Journaled("parent", 0, 0, 100, 100);
        var child = _ui.Add<Image>("child", 0, 0, 10, 10, parent.Transform);
        var data = new PointerEventData(EventSystem.Current);

        Assert.True(EventDispatch.Execute(parent.SceneObject, data, EventKind.PointerClick));
        Assert.False(EventDispatch.Execute(child.SceneObject, data, EventKind.PointerClick));
        Assert.Equal(parent.SceneObject, EventDispatch.ExecuteUpHierarchy(child.SceneObject, data, EventKind.PointerDown));
        Assert.Equal(["parent.click", "parent.down"], _log);
    }

    /// <summary>
    /// Each touch is tracked under its own id. Touch 3 ends and clicks "a", while touch 4 stays
    /// down on "b" and must not be released with it.
    /// </summary>
    [Fact]
    public void TouchesAreSeparatePointers()
    {
        Journaled("a", 0, 0, 100, 100);
        Journaled("b", 200, 0, 100, 100);
        _ui.Frame();

        _ui.Input.SetTouches(new Engine.Input.Touch(3, new Vector2(50, 50), Vector2.Zero, Engine.Input.TouchPhase.Began), new Engine.Input.Touch(4, new Vector2(250, 50), Vector2.Zero, Engine.Input.TouchPhase.Began));
        _ui.Frame();
        _ui.Input.SetTouches(new Engine.Input.Touch(3, new Vector2(50, 50), Vector2.Zero, Engine.Input.TouchPhase.Ended), new Engine.Input.Touch(4, new Vector2(250, 50), Vector2.Zero, Engine.Input.TouchPhase.Stationary));
        _ui.Frame();

        Assert.Contains("a.click", _log);
        // A finished touch has no position any more, so it also leaves the object it was over.
        Assert.Contains("a.exit", _log);
        Assert.DoesNotContain("b.click", _log);
        Assert.True(EventSystem.Current!.GetPointer(4)!.IsPressed);
    }

    [Fact]
    public void ClickingElsewhereDeselectsAndSelectablesTakeSelection()
    {
        var button = _ui.Add<Image>("button", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        _ui.Frame();

        _ui.Click(50, 50);
        Assert.Equal(button.SceneObject, EventSystem.Current!.SelectedObject);
        // The pointer still rests on the button after the click, so being selected takes
        // precedence over being hovered.
        Assert.Equal(SelectionState.Selected, button.CurrentState);

        // Nothing lies at this point, and a press on empty space clears the selection.
        _ui.Click(800, 500);
        Assert.Null(EventSystem.Current.SelectedObject);
    }

    /// <summary>
    /// Stores the click count each event carries. The test hands in its own list through Counts and
    /// reads the results from it.
    /// </summary>
    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        public List<int> Counts { get; set; } = [];

        public void OnPointerClick(PointerEventData data) => Counts.Add(data.ClickCount);
    }
}
