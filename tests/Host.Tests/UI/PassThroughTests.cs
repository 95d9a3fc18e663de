/*
 * Tests UI components that forward or react to pointer input: overlays that pass events to tagged
 * items beneath them, a checked toggle, a toggle with a red point, a slider that notifies scripts,
 * and a label bound to a scene object. Most tests place images through OverlayUI, step frames
 * through the script run, and press or drag with the simulated input. Recorder components note
 * which events arrive and in what order. Where a test needs an exact sequence of events, it calls
 * the handlers directly instead.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.Shell;
using Host.Tests.ScriptComponents;
using Host.UI;

namespace Host.Tests.UI;

public sealed class PassThroughTests : IDisposable
{
    /// <summary>
    /// Overlays and the items under them are stacked here, so one press falls on both.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    private readonly ScriptCalls _scripts = new();
    private readonly SimulatedInput _input;
    private readonly OverlayUI _ui = new();

    /// <summary>
    /// Field initialisers run before this body, so the script run and the UI exist by the time the
    /// input source is read. The cast fails at once if the current runtime is not driven by
    /// simulated input.
    /// </summary>
    public PassThroughTests() => _input = (SimulatedInput)Engine.Runtime.Current.Input.Source;

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// The overlay covers the item inside the scroll view's content. Presses and clicks should go
    /// to the item, while a drag should reach the item and also scroll the view.
    /// </summary>
    [Fact]
    public void OverlayPassesClicksToTheTaggedItemBeneathAndDragsToTheScrollView()
    {
        var (content, item, overlay) = ListWithOverlay();
        overlay.isPointerClick = true;
        overlay.isPointerDown = true;
        Frames(2);

        Click(Centre);
        Assert.Equal(["down", "click"], item.Calls);
        Assert.Same(item.SceneObject, overlay.lastItem);

        item.Calls.Clear();
        var before = content.AnchoredPosition.Y;
        Drag(Centre, Centre + new Vector2(0, 100));
        // Inertia is off, so the content moves by the 100 units of the drag and does not coast on.
        Assert.Equal(100f, content.AnchoredPosition.Y - before, 1f);
        Assert.Equal("down", item.Calls[0]);
        // The drag is made in several steps and may be noted several times, so Distinct folds the
        // repeats. It would still reveal a click, which must not follow a drag.
        Assert.Equal(["begin", "drag", "end"], item.Calls.Skip(1).Distinct());
    }

    /// <summary>
    /// A click that arrives after a drag has begun is swallowed, and the next OnPointerDown lifts
    /// that. The press itself is not recorded because isPointerDown is left unset here.
    /// </summary>
    [Fact]
    public void ClickDuringADragIsNotPassedUntilTheNextPress()
    {
        var (_, item, overlay) = ListWithOverlay();
        overlay.isPointerClick = true;
        Frames(2);
        var data = new PointerEventData(EventSystem.Current) { Position = Centre };

        overlay.OnBeginDrag(data);
        overlay.OnPointerClick(data);
        Assert.Equal(["begin"], item.Calls);
        overlay.OnPointerDown(data);
        overlay.OnPointerClick(data);
        Assert.Equal(["begin", "click"], item.Calls);
    }

    [Fact]
    public void LimitPanelKeepsItemsOutsideItFromTheEvents()
    {
        var (_, item, overlay) = ListWithOverlay();
        overlay.isPointerClick = true;
        // The item is not a descendant of this panel, so it no longer qualifies although it has
        // the right tag and lies under the pointer.
        overlay.limitPanel = new SceneObject("other panel", rectTransform: true).Transform;
        Frames(2);
        Click(Centre);
        Assert.Empty(item.Calls);
        Assert.Null(overlay.lastItem);
    }

    [Fact]
    public void EquipOverlayPassesWholeDragsToTheDragTargetAndBlocksClicksMeanwhile()
    {
        var target = Recorded("slot", Centre, "DragEvent");
        var clickable = Recorded("equip", Centre + new Vector2(200, 0), "ClickEvent");
        // The overlay spans x from 240 to 1040 and y from 160 to 560, which covers the slot, the
        // equip item and the empty point used further down.
        var overlay = _ui.Image("overlay", Centre, new Vector2(800, 400)).SceneObject.AddComponent<EquipDetailPassEventUI>();
        overlay.isPointerClick = true;
        overlay.isPointerDrag = true;
        Frames(2);

        Drag(Centre, Centre + new Vector2(150, 0));
        Assert.Equal(["begin", "drag", "end"], target.Calls.Distinct());
        // Once the drag has ended, both the flag and the target are reset, otherwise the click
        // that follows would be blocked.
        Assert.False(overlay.IsDrag);
        Assert.Null(overlay.DragGO);

        Click(Centre + new Vector2(200, 0));
        // Other kinds of event are filtered out, so this checks only that exactly one click came
        // through.
        Assert.Equal(["click"], clickable.Calls.Where(c => c == "click"));

        // A drag begun over nothing tagged passes nothing, and clicks wait until it ends.
        target.Calls.Clear();
        clickable.Calls.Clear();
        var data = new PointerEventData(EventSystem.Current) { Position = new Vector2(300, 200) };
        overlay.OnBeginDrag(data);
        Assert.Null(overlay.DragGO);
        data.Position = Centre + new Vector2(200, 0);
        // The pointer is now over the clickable item, but the open drag holds the click back even
        // though it found no target.
        overlay.OnPointerClick(data);
        overlay.OnDrag(data);
        Assert.Empty(clickable.Calls);
        // Ending the drag is enough to let clicks through again; no new press is needed.
        overlay.OnEndDrag(data);
        overlay.OnPointerClick(data);
        Assert.Equal(["click"], clickable.Calls);
        Assert.Empty(target.Calls);
    }

    /// <summary>
    /// A null case leaves Validate unset, which counts as permission. Otherwise the answer of
    /// Validate decides whether the click switches the toggle.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void CheckedToggleSwitchesOnlyWhenTheValidationAllows(bool? allows, bool switched)
    {
        var toggle = _ui.Image("toggle", Centre).SceneObject.AddComponent<Toggle>();
        toggle.IsOn = false;
        var checker = toggle.SceneObject.AddComponent<ToggleChecker>();
        if (allows is { } answer)
        {
            checker.Validate = () => answer;
        }

        Frames(2);
        // The toggle is not interactable at this point, so a click can change IsOn only by way of
        // the checker.
        Assert.False(toggle.Interactable);
        Click(Centre);
        Assert.Equal(switched, toggle.IsOn);

        // A right click must be ignored. In the allowed cases it would otherwise switch the toggle
        // back off.
        checker.OnPointerClick(new PointerEventData(null) { Button = PointerButton.Right });
        Assert.Equal(switched, toggle.IsOn);
    }

    [Fact]
    public void RedPointShowsOnlyWhileTheToggleIsOff()
    {
        var toggle = _ui.Image("tab", Centre).SceneObject.AddComponent<ToggleWithRedPoint>();
        toggle.IsOn = false;
        toggle.background = _ui.Image("red point", Centre + new Vector2(40, 40), new Vector2(10, 10), toggle.Transform);
        // The red point must not be a raycast target, or it could take pointer events meant for
        // the toggle.
        toggle.background.RaycastTarget = false;
        Frames(2);
        Click(Centre);
        Assert.True(toggle.IsOn);
        Assert.False(toggle.background.SceneObject.ActiveSelf);
        Click(Centre);
        Assert.True(toggle.background.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SliderTellsTheScriptsOfPressDragAndReleaseByItsNickName()
    {
        var slider = _ui.Image("volume", Centre, new Vector2(400, 40)).SceneObject.AddComponent<MySlider>();
        slider.nickName = "music";
        Frames(2);
        Drag(Centre, Centre + new Vector2(100, 0));
        // Repeated drag notifications are folded into one, which leaves the order of press, drag
        // and release to compare.
        var notes = _scripts.Facade.Received.Where(r => r.StartsWith("ON_SLIDER", StringComparison.Ordinal)).Distinct().ToList();
        Assert.Equal(["ON_SLIDER_POINT_DOWN music", "ON_SLIDER_DRAG music", "ON_SLIDER_POINT_UP music"], notes);
    }

    /// <summary>
    /// The label's position is the object's screen point times yRate, and yRate is 1300 divided by
    /// the screen height: 1300 / 1080 = 1.2037 and 1300 / 720 = 1.8056. The screen size is reported
    /// before the bind and before each event, because the label takes its rate from the current
    /// height.
    /// </summary>
    [Fact]
    public void SceneBoundElementFollowsItsObjectAndScalesWithTheScreenHeight()
    {
        var screen = Engine.Runtime.Current.Screen;
        screen.ReportSize(1920, 1080);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var hero = new SceneObject("hero");
        hero.Transform.Position = new Vector3(1, 0, 0);
        var label = _ui.Rect("name", Vector2.Zero, new Vector2(100, 20)).SceneObject.AddComponent<SceneUiBind>();
        // The visible part is a child object, so hiding it leaves the label's own object active to
        // notice when the hero comes back.
        label.visibleGo = _ui.Rect("name text", Vector2.Zero, new Vector2(100, 20), label.Transform).SceneObject;

        label.SetBind(hero.Transform, camera);
        Assert.Equal(1300f / 1080f, label.yRate, 0.0001f);
        var expected = camera.WorldToScreenPoint(hero.Transform.Position);
        Assert.Equal(new Vector2(expected.X, expected.Y) * label.yRate, label.rt!.AnchoredPosition);

        screen.ReportSize(1280, 720);
        EventDispatcher.GameWorld.DispatchEvent(SceneUiBind.ScreenSizeChange);
        Assert.Equal(1.8056f, label.yRate, 0.0001f);

        hero.SetActive(false);
        Frames(1);
        Assert.False(label.visibleGo.ActiveSelf);
        hero.SetActive(true);
        Frames(1);
        Assert.True(label.visibleGo.ActiveSelf);

        label.Clear();
        screen.ReportSize(1920, 1080);
        EventDispatcher.GameWorld.DispatchEvent(SceneUiBind.ScreenSizeChange);
        // Had the label still been listening, the rate would have returned to 1.2037. That it
        // stays at 1.8056 shows Clear has cut it off from the event.
        Assert.Equal(1.8056f, label.yRate, 0.0001f);
        Assert.False(label.isInit);
    }

    /// <summary>
    /// Builds a 400-tall view over content 1200 tall, which leaves 800 units to scroll. Item and
    /// overlay are both children of the content and move with it, and the overlay is added after
    /// the item so that it lies on top. The flags that choose which events pass are left to the
    /// caller.
    /// </summary>
    private (RectTransform Content, Recorder Item, PassEventUI Overlay) ListWithOverlay()
    {
        var view = _ui.Image("view", Centre, new Vector2(400, 400));
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        var content = _ui.Rect("content", Vector2.Zero, new Vector2(400, 1200), view.Transform);
        content.AnchorMin = content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Inertia = false;
        var item = Recorded("item", Centre, "ClickEvent", content);
        var overlay = _ui.Image("overlay", Centre, new Vector2(400, 400), content);
        InContent(overlay.RectTransform);
        return (content, item, overlay.SceneObject.AddComponent<PassEventUI>());
    }

    /// <summary>
    /// The tag is what marks the image as a receiver for an overlay. Without a parent the image
    /// stays at the given point; with one it is anchored to the content instead, and the point no
    /// longer counts.
    /// </summary>
    private Recorder Recorded(string name, Vector2 at, string tag, Transform? parent = null)
    {
        var image = _ui.Image(name, at, parent: parent);
        image.SceneObject.Tag = tag;
        if (parent is not null)
        {
            InContent(image.RectTransform);
        }

        return image.SceneObject.AddComponent<Recorder>();
    }

    /// <summary>Centres a rect on the view while the content is at rest: 200 below the content's top, in the middle.</summary>
    private static void InContent(RectTransform rect)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0, -200);
    }

    private void Frames(int count) => _scripts.Facade.Run.StepFrames(count);

    private void Click(Vector2 at)
    {
        _input.Click(at);
        Frames(2);
    }

    /// <summary>
    /// Holds the button for a frame at the start so that the press lands there, then moves in five
    /// equal steps, for example 20 units a frame over a distance of 100. The button is released
    /// only at the end point.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        _input.PointerPosition = from;
        _input.MouseButtons = 1;
        Frames(1);
        for (var i = 1; i <= 5; i++)
        {
            _input.PointerPosition = Vector2.Lerp(from, to, i / 5f);
            Frames(1);
        }

        _input.MouseButtons = 0;
        Frames(2);
    }

    /// <summary>Notes the pointer events it gets.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Kept in order of arrival. Tests clear it between phases so that earlier events do not
        /// count.
        /// </summary>
        public List<string> Calls { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Calls.Add("down");

        public void OnPointerClick(PointerEventData eventData) => Calls.Add("click");

        public void OnBeginDrag(PointerEventData eventData) => Calls.Add("begin");

        public void OnDrag(PointerEventData eventData) => Calls.Add("drag");

        public void OnEndDrag(PointerEventData eventData) => Calls.Add("end");
    }
}
