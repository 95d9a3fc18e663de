/*
 * Checks GameNimboProxy's scene, coordinate, UI and movie helpers against a headless engine run
 * with simulated input. The constructor connects the input to the runtime and creates the tagged
 * main camera, whose position at z -10 enters the expected world points. Coordinate tests move the
 * pointer through Point, which also steps the engine, and then compare the proxy's answer with
 * hand-worked numbers. The movie tests step against real time instead, because decoding does not
 * finish within a fixed number of steps.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.Video;
using Host.ScriptComponents;
using TestSupport;

namespace Host.Tests.ScriptComponents;

public sealed class SceneAndCoordinateTests : IDisposable
{
    /// <summary>
    /// Largest distance accepted between an expected and a computed point, in whichever units the
    /// compared vectors use.
    /// </summary>
    private const float Tolerance = 1e-3f;
    private readonly HeadlessRunner _run = new();
    private readonly SimulatedInput _input = new();
    private readonly Camera _camera;

    public SceneAndCoordinateTests()
    {
        _run.Runtime.Input.Source = _input;
        // The tag is what lets the proxy's main camera lookup find this object, so it is set
        // before any test runs.
        _camera = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void ThePointerConvertsThroughTheMainCamera()
    {
        Point(new Vector2(1280, 720));
        // The top right pixel of a 1280 by 720 screen lies 5 units above the view's centre and 5 *
        // 1280 / 720, about 8.89, to its right. GetMousePosition keeps the camera's z of -10,
        // while GetMouseWolrdPos puts the same point at z 0.
        var corner = new Vector3(5f * 1280 / 720, 5f, -10f);
        Assert.True(Vector3.Distance(corner, GameNimboProxy.GetMousePosition()) < Tolerance);
        Assert.True(Vector3.Distance(corner with { Z = 0 }, GameNimboProxy.GetMouseWolrdPos()) < Tolerance);
        Assert.Equal(new Vector2(1280, 720), GameNimboProxy.GetMouseScreenPos());

        // With the camera on the right half of the screen, pixel 960 is 0.75 of the full width and
        // so (0.75 - 0.5) / 0.5 = 0.5 of the viewport; 180 / 720 gives 0.25.
        _camera.Viewport = new Engine.Maths.Rect(0.5f, 0f, 0.5f, 1f);
        Point(new Vector2(960, 180));
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0.25f), GameNimboProxy.GetMouseViewPos()) < Tolerance);

        GameNimboProxy.SetCameraPos(new Vector3(1, 2, -5));
        Assert.Equal(new Vector3(1, 2, -5), GameNimboProxy.GetMainCamera()!.Transform.Position);
    }

    [Fact]
    public void TheMainCanvasPlaneTakesThePointerUnlessTheRayRunsAlongIt()
    {
        // The lookup throws while no main canvas exists, so this has to run before the objects
        // below are created.
        Assert.Throws<InvalidOperationException>(() => GameNimboProxy.GetMouseToCanvasWorldPos());
        var root = new SceneObject("UIRoot").AddComponent<Canvas>();
        root.RenderMode = CanvasRenderMode.Camera;
        root.WorldCamera = _camera;
        // The camera is at z -10, so a plane distance of 13 puts the canvas plane at z 3, the
        // depth both results below must have.
        root.PlaneDistance = 13;
        var canvas = new SceneObject("MainCanvas", rectTransform: true).AddComponent<Canvas>();
        canvas.Transform.SetParent(root.Transform, worldPositionStays: false);
        Point(new Vector2(1280, 360));
        Assert.True(Vector3.Distance(new Vector3(5f * 1280 / 720, 0, 3), GameNimboProxy.GetMouseToCanvasWorldPos()) < Tolerance);
        // Pixel (640, 720) is the middle of the top edge, hence (0, 5) on the plane; the 99 passed
        // as z has no influence on the hit.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 3), GameNimboProxy.GetWorldPosInCanvas(new Vector3(640, 720, 99))) < Tolerance);

        // A quarter turn about y makes the plane parallel to the camera's rays, so there is no
        // hit. The pointer query then answers zero, whereas GetWorldPosInCanvas hands its argument
        // back unchanged.
        canvas.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), MathF.PI / 2);
        Assert.Equal(Vector3.Zero, GameNimboProxy.GetMouseToCanvasWorldPos());
        Assert.Equal(new Vector3(640, 720, 99), GameNimboProxy.GetWorldPosInCanvas(new Vector3(640, 720, 99)));
    }

    [Fact]
    public void RectanglesSeeWorldPointsAndThePointerThroughACamera()
    {
        var rect = new SceneObject("rect", rectTransform: true).RectTransform!;
        rect.SizeDelta = new Vector2(2, 2);
        rect.Position = new Vector3(2, 1, 0);
        // The local position is the offset from the rectangle's position: (3 - 2, 1.5 - 1) = (1,
        // 0.5).
        Assert.True(Vector2.Distance(new Vector2(1, 0.5f), GameNimboProxy.WorldToLocalPosInRect(rect, _camera, new Vector3(3, 1.5f, 0))) < Tolerance);

        // This point is half a unit from the rectangle's position on both axes and must hit; the
        // world origin used next is 2 units to the left and must miss.
        Point(ToScreen(new Vector3(2.5f, 1.5f, 0)));
        Assert.True(GameNimboProxy.RectangleContainsScreenPoint(rect));
        Point(ToScreen(Vector3.Zero));
        Assert.False(GameNimboProxy.RectangleContainsScreenPoint(rect));
    }

    [Fact]
    public void NamedObjectsMustExist()
    {
        // An absent UICamera object is an error rather than a null result; once an object of that
        // name carries a camera, that very component is returned.
        Assert.Throws<InvalidOperationException>(() => GameNimboProxy.GetUICamera());
        var ui = new SceneObject("UICamera").AddComponent<Camera>();
        Assert.Same(ui, GameNimboProxy.GetUICamera());
    }

    [Fact]
    public void ChildrenSubtreesAndLiveness()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var a1 = new SceneObject("a1");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(root.Transform);
        a1.Transform.SetParent(a.Transform);
        // Deactivating a before the lookups shows that inactive objects and their children are
        // still listed.
        a.SetActive(false);

        Assert.Equal([a, b], GameNimboProxy.GetChild(root));
        // The walk starts with the root itself and goes depth first, so a1 comes before its
        // parent's sibling b; GetChild above stops at direct children.
        Assert.Equal(["root", "a", "a1", "b"], GameNimboProxy.GetChilds(root).Select(t => t.SceneObject.Name));
        Assert.True(GameNimboProxy.GetIsNull(null));
        Assert.False(GameNimboProxy.GetIsNull(b));
        EngineObject.Destroy(b);
        // Destruction is checked after a step. The C# reference b is still set then, so GetIsNull
        // has to look at the object's liveness and not just compare with null.
        _run.Step();
        Assert.True(GameNimboProxy.GetIsNull(b));
    }

    [Fact]
    public void ARaycasterAndACanvasAreAddedOnlyWhenMissing()
    {
        var go = new SceneObject("panel", rectTransform: true);
        var canvas = GameNimboProxy.AddCanvasAndRaycaster(go);
        // A second call must return the existing canvas and add nothing, which the two component
        // counts below confirm.
        Assert.Same(canvas, GameNimboProxy.AddCanvasAndRaycaster(go));
        Assert.Single(go.GetComponents<GraphicRaycaster>());
        Assert.Single(go.GetComponents<Canvas>());
    }

    [Fact]
    public void EventObjectsAreToldByTheirControl()
    {
        var obj = new SceneObject("controls", rectTransform: true);
        // The order matches the tests array below, so event e belongs to predicate e. The closing
        // null has no predicate and must be refused by all of them.
        UIEventBase?[] events =
        [
            obj.AddComponent<Button>().OnClick,
            new SceneObject("t", true).AddComponent<Toggle>().OnValueChanged,
            new SceneObject("s", true).AddComponent<Slider>().OnValueChanged,
            new SceneObject("v", true).AddComponent<ScrollView>().OnValueChanged,
            new SceneObject("i", true).AddComponent<InputField>().OnValueChanged,
            null,
        ];
        Func<UIEventBase?, bool>[] tests =
        [
            GameNimboProxy.IsButtonClickedEvent,
            GameNimboProxy.IsToggleEvent,
            GameNimboProxy.IsSliderEvent,
            GameNimboProxy.IsScrollRectEvent,
            GameNimboProxy.IsInputFieldEvent,
        ];
        for (var t = 0; t < tests.Length; t++)
        {
            // For t = 1 the expected row is false, true, false, false, false, false, so a
            // predicate that also accepts another control's event fails here.
            Assert.Equal(events.Select((_, e) => e == t), events.Select(e => tests[t](e)));
        }

        Assert.True(GameNimboProxy.IsScrollEvent(new SceneObject("bar", true).AddComponent<Scrollbar>().OnValueChanged));
    }

    [Fact]
    public void MoviesStayInsideTheStreamingFolderAndAFailedOneRemovesItself()
    {
        using var log = new LogCapture();
        // A path that climbs out of the streaming folder throws at the call itself, whereas a file
        // that does not exist fails later, while the engine steps.
        Assert.Throws<UnauthorizedAccessException>(() => GameNimboProxy.PlayCG("../../etc/movie.mp4"));
        GameNimboProxy.PlayCG("missing.mp4");
        // The movie object exists right after the call; the failure then removes it and logs an
        // error starting with "PlayCG:".
        Assert.NotNull(SceneObject.Find(nameof(FullScreenMovie)));
        Assert.True(_run.StepUntilWithWallClock(() => SceneObject.Find(nameof(FullScreenMovie)) is null, TimeSpan.FromSeconds(10)));
        Assert.Contains(log.Errors, e => e.StartsWith("PlayCG:", StringComparison.Ordinal));
    }

    [Fact]
    public void ATouchStopsAPlayingMovie()
    {
        var streaming = Path.Combine(Path.GetTempPath(), "proxy-movies", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(streaming);
        _run.Runtime.Application.StreamingPath = streaming;
        MakeClip(Path.Combine(streaming, "intro.mp4"));

        GameNimboProxy.PlayCG("intro.mp4");
        var player = SceneObject.Find(nameof(FullScreenMovie))!.GetComponent<VideoPlayer>()!;
        // Waiting for a shown frame makes sure the press below interrupts real playback and not a
        // movie still loading.
        Assert.True(_run.StepUntilWithWallClock(() => player.FramesShown > 0, TimeSpan.FromSeconds(20)));
        Assert.True(player.IsVisible);
        _input.MouseButtons = 1;
        _run.Step();
        Assert.Null(SceneObject.Find(nameof(FullScreenMovie)));
        Assert.False(player.IsPlaying);
        Directory.Delete(streaming, recursive: true);
    }

    /// <summary>
    /// Uses ffmpeg to write a plain 16 by 16 clip of five seconds, long enough to be still playing
    /// when the press comes.
    /// </summary>
    private static void MakeClip(string path) => RequiredTool.Ffmpeg("-f", "lavfi", "-i", "color=c=blue:s=16x16:d=5", "-pix_fmt", "yuv420p", path);

    private Vector2 ToScreen(Vector3 world)
    {
        var screen = _camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// Moves the simulated pointer and steps once, so that the runtime has taken up the new
    /// position before a test queries it.
    /// </summary>
    private void Point(Vector2 position)
    {
        _input.PointerPosition = position;
        _run.Step();
    }
}
