/*
 * Runs skeleton components in a headless engine and checks what gets drawn: batching, tint,
 * sorting, masks, hit tests and animation over frames. The constructor reads one rig whose two
 * atlas pages are in-memory textures. Tests put SkeletonRenderer, SkeletonImage or
 * AnimatorSkeleton components in a scene, step the runner and inspect the draw calls held by its
 * recording device. Named, Runs and DrawnNames turn those calls into short lists of names.
 * Skeleton data is assigned before a component is initialised or its object activated.
 */
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Content.Formats;
using Engine.Headless;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Skeletal;
using Engine.UI;

namespace Engine.Tests.Skeletal;

public sealed class SkeletonComponentTests : IDisposable
{
    // Four slots: two on page 0, one additive on page 0, one on page 1.
    private const string Json = """
        {
          "bones": [ { "name": "root" }, { "name": "arm", "parent": "root" } ],
          "slots": [
            { "name": "back", "bone": "root", "attachment": "a" },
            { "name": "body", "bone": "root", "attachment": "b" },
            { "name": "glow", "bone": "root", "attachment": "a", "blend": "additive" },
            { "name": "hat", "bone": "arm", "attachment": "c" }
          ],
          "skins": { "default": {
            "back": { "a": {} }, "body": { "b": {} }, "glow": { "a": {} }, "hat": { "c": {} }
          } },
          "atlas": {
            "pages": [ { "texture": { "$asset": "p0" }, "size": [32, 32] }, { "texture": { "$asset": "p1" }, "size": [16, 16] } ],
            "regions": {
              "a": { "page": 0, "rect": [0, 0, 8, 8] },
              "b": { "page": 0, "rect": [8, 0, 8, 8] },
              "c": { "page": 1, "rect": [0, 0, 16, 16] }
            }
          },
          "animations": {
            "up": { "duration": 1, "bones": { "arm": { "position": [[0, 0, 100]] } } },
            "down": { "duration": 1, "bones": { "arm": { "position": [[0, 0, -100]] } } }
          }
        }
        """;

    private readonly HeadlessRunner _run = new();
    private readonly Texture2D _page0 = new(32, 32) { Name = "p0" };
    private readonly Texture2D _page1 = new(16, 16) { Name = "p1" };
    private readonly SkeletonData _data;

    public SkeletonComponentTests()
    {
        // The lookup hands out the two textures held in fields, so tests can compare a material's
        // texture by reference. A key other than "p0" gives page 1.
        _data = SkeletonDataJson.Read(Encoding.UTF8.GetBytes(Json), "hero", key => key == "p0" ? _page0 : _page1);
    }

    /// <summary>
    /// The device holds the draws of the latest frame, so a test reads them anew after each step.
    /// </summary>
    private RecordingRenderDevice Device => (RecordingRenderDevice)_run.Runtime.Rendering.Device;

    /// <summary>
    /// xUnit disposes the instance after its test, so each test has a runner of its own.
    /// </summary>
    public void Dispose() => _run.Dispose();

    [Fact]
    public void AWorldSkeletonDrawsOnceForEachRunOfOnePageAndBlendWithMaterialsSharedBySkeletons()
    {
        new SceneObject("camera").AddComponent<Camera>();
        var first = NewRenderer("first", order: 0);
        var second = NewRenderer("second", order: 1);
        second.Color = new Color(1, 0, 0, 1);
        _run.Step();

        // Each skeleton takes three draws: "back" and "body" share page and blend, "glow" breaks
        // the run by its additive blend and "hat" by its page. The counts are indices, 6 for a
        // quad, so the first draw has 2 * 6 = 12.
        var draws = Device.Draws;
        Assert.Equal(6, draws.Count);
        Assert.Equal([12, 6, 6], draws.Take(3).Select(d => d.Count));
        Assert.Equal([_page0, _page0, _page1], draws.Take(3).Select(d => d.Material.MainTexture));
        Assert.Equal([ShaderNames.Sprite, ShaderNames.Additive, ShaderNames.Sprite], draws.Take(3).Select(d => d.Material.Shader.Name));
        // The last three draws are the second skeleton's, which must use the same materials in the
        // same order in spite of its red tint.
        Assert.Equal(draws.Take(3).Select(d => d.Material), draws.Skip(3).Select(d => d.Material));

        // The tint is in the vertex colours, so it costs no material of its own.
        Assert.Equal(new Color32(255, 0, 0, 255), second.Mesh.Mesh.Colors[0]);
        Assert.Same(first.Mesh.Mesh, draws[0].Mesh);

        // Sorting order puts the second one first once it is the lower.
        second.SortingOrder = -1;
        _run.Step();
        Assert.Same(second.Mesh.Mesh, Device.Draws[0].Mesh);
    }

    [Fact]
    public void AWorldSkeletonSortsInItsSortingGroupAndAmongTheOverlayPanelsAboveTheCameras()
    {
        new SceneObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        // Within the group the orders 100 and -1 only rank its members against each other. To the
        // rest of the scene the group counts as 5, between the rock at 4 and the tree at 6.
        var group = new SceneObject("figure").AddComponent<SortingGroup>();
        group.SortingOrder = 5;
        NewRenderer("body", order: 100).Transform.SetParent(group.Transform, worldPositionStays: false);
        Sprite("shadow", order: -1).Transform.SetParent(group.Transform, worldPositionStays: false);
        Sprite("rock", order: 4);
        Sprite("tree", order: 6);

        var lower = new SceneObject("lower", rectTransform: true).AddComponent<Canvas>();
        lower.SortingOrder = 100;
        Child("lower panel", lower.Transform).SceneObject.AddComponent<Image>();
        // 102 lies between the canvases at 100 and 110, so this skeleton must be drawn after the
        // lower panel and before the upper one.
        var inPanel = NewRenderer("in panel", order: 102);
        inPanel.Transform.SetParent(lower.Transform, worldPositionStays: false);
        var upper = new SceneObject("upper", rectTransform: true).AddComponent<Canvas>();
        upper.SortingOrder = 110;
        Child("upper panel", upper.Transform).SceneObject.AddComponent<Image>();
        _run.Step();

        Assert.Equal(["rock", "shadow", "body", "tree", "lower batch 0", "in panel", "upper batch 0"], DrawnNames());
        // Among the panels the skeleton is still drawn with its own world matrix.
        Assert.Equal(inPanel.Transform.LocalToWorld, Device.Draws.First(d => d.Mesh == inPanel.Mesh.Mesh).Model);

        // Over the dialog once the scripts raise it above the upper panel.
        inPanel.SortingOrder = 111;
        // Without the group its members compete by their own orders: shadow -1, rock 4, tree 6,
        // body 100.
        group.Enabled = false;
        _run.Step();
        Assert.Equal(["shadow", "rock", "tree", "body", "lower batch 0", "upper batch 0", "in panel"], DrawnNames());
    }

    [Fact]
    public void AWorldSkeletonDrawsInsideOrOutsideASpriteMaskByItsInteraction()
    {
        new SceneObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var mask = new SceneObject("window").AddComponent<SpriteMask>();
        mask.Sprite = new Sprite(new Texture2D(8, 8) { Name = "window shape" });
        // The custom range runs from 10 to 30, and the renderers at 11, 20 and 25 all lie inside
        // it. "plain" therefore shows that being in range is not enough: the interaction decides
        // whether a draw is tested.
        mask.IsCustomRangeActive = true;
        mask.BackSortingOrder = 10;
        mask.FrontSortingOrder = 30;
        NewRenderer("inside", order: 11).MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        NewRenderer("outside", order: 20).MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        NewRenderer("plain", order: 25);
        _run.Step();

        // Every draw of a skeleton (one per page and blend) takes its test; the next renderer starts untested.
        Assert.Equal(
            [
                ("window shape", StencilOperation.SpriteMaskWrite),
                ("inside", StencilOperation.InsideSpriteMask),
                ("outside", StencilOperation.OutsideSpriteMask),
                ("plain", StencilOperation.Disabled),
                ("window shape", StencilOperation.SpriteMaskErase),
            ],
            Runs(Device.Draws.Select(d => (Named(d), d.Stencil.Operation))));
        // Runs folds neighbours into one, so the count is needed to show that all three draws of
        // "inside" carry the test.
        Assert.Equal(3, Device.Draws.Count(d => d.Stencil.Operation == StencilOperation.InsideSpriteMask));
    }

    [Fact]
    public void ARendererStartsItsAnimationAndMovesItOnEachFrame()
    {
        var renderer = NewRenderer("hero", order: 0);
        renderer.Animation = "up";
        // NewRenderer has already initialised the component without an animation, so it is
        // initialised again now that the name is set.
        renderer.Initialize();
        _run.Step();
        // "up" holds the arm at 100 from its only key, so the value is exact whatever the length
        // of the frame.
        Assert.Equal(100f, renderer.Skeleton!.FindBone("arm")!.WorldY);
        Assert.Equal("up", renderer.Player!.GetCurrent(0)!.Animation.Name);
        Assert.Equal(HeadlessRunner.DefaultFrame, renderer.Player.GetCurrent(0)!.TrackTime, 1e-5f);

        // With a scale of 0 the next frame adds nothing to the track time.
        renderer.TimeScale = 0f;
        _run.Step();
        Assert.Equal(HeadlessRunner.DefaultFrame, renderer.Player.GetCurrent(0)!.TrackTime, 1e-5f);
    }

    [Fact]
    public void AnImageDrawsInItsCanvasOrderUnderTheMaskAboveItAndIsHitInsideItsTriangles()
    {
        var canvas = new SceneObject("canvas", rectTransform: true).AddComponent<Canvas>();
        var panel = Child("panel", canvas.Transform);
        panel.SceneObject.AddComponent<Image>();
        panel.SceneObject.AddComponent<Mask>();
        var image = Child("hero", panel).SceneObject.AddComponent<SkeletonImage>();
        image.SkeletonData = _data;
        image.Initialize();
        Child("front", canvas.Transform).SceneObject.AddComponent<Image>();
        _run.Step();

        // The order is depth first: "hero" is a child of "panel" and so comes before the panel's
        // sibling "front".
        Assert.Equal(["panel", "hero", "front"], canvas.Graphics.Select(g => g.Name));

        // Page 0 only: the three quads of the first page's slots, clipped by the panel's stencil.
        Assert.Equal(12, image.Vertices.VertexCount);
        Assert.Equal(18, image.Vertices.IndexCount);
        Assert.Same(_page0, image.MainTexture);
        Assert.Contains(Device.Draws, d => d.Stencil.Operation == StencilOperation.TestEqual && d.Material.MainTexture == _page0);

        // The triangles decide and not the rect: the regions are only 8x8 in a rect of 100x100, so
        // the point 50 up misses.
        Assert.True(image.IsRaycastHit(new Vector2(0, 0)));
        Assert.False(image.IsRaycastHit(new Vector2(0, 50)));
    }

    [Fact]
    public void AnAnimatorDrivenSkeletonFollowsTheAnimatorsStatesAndCrossFades()
    {
        var obj = new SceneObject("hero");
        // The object stays inactive while it is put together, so the states, the default state and
        // the skeleton data are all there when its components wake.
        obj.SetActive(false);
        var animator = obj.AddComponent<Animator>();
        animator.AddState("up", null, loop: true);
        animator.AddState("down", null, loop: true);
        animator.DefaultState = "up";
        var skeleton = obj.AddComponent<AnimatorSkeleton>();
        skeleton.SkeletonData = _data;
        obj.SetActive(true);
        _run.StepFrames(2);

        var arm = skeleton.Skeleton!.FindBone("arm")!;
        Assert.Equal(100f, arm.Y);
        // The state was added with a null clip; the one it has now comes from the skeleton's "up"
        // animation, whose duration is 1.
        Assert.Equal(1f, animator.CurrentState!.Clip!.Length);

        animator.CrossFade("down", 0.5f);
        // 15 frames of 1/60 are 0.25 seconds, half of the 0.5 second fade, so 100 and -100 meet at
        // 0; the tolerance of 1 allows for frame timing. 30 more frames reach 0.75 seconds, past
        // the end of the fade.
        _run.StepFrames(15, 1f / 60f);
        Assert.Equal(0f, arm.Y, 1f);
        _run.StepFrames(30, 1f / 60f);
        Assert.Equal(-100f, arm.Y);
    }

    /// <summary>
    /// Neighbours with equal names would merge into one entry, so objects in a test that uses this
    /// need distinct names.
    /// </summary>
    private string[] DrawnNames() => [.. Runs(Device.Draws.Select(Named))];

    /// <summary>Consecutive equal items as one: a skeleton's draws in a row count once.</summary>
    private static List<T> Runs<T>(IEnumerable<T> items)
    {
        var runs = new List<T>();
        foreach (var item in items)
        {
            // Only the last kept item is compared, so a, a, b, a gives a, b, a, and an object
            // whose draws are split by another shows up twice. The count is checked first because
            // runs[^1] throws on an empty list.
            if (runs.Count == 0 || !EqualityComparer<T>.Default.Equals(runs[^1], item))
            {
                runs.Add(item);
            }
        }

        return runs;
    }

    // A skeleton's draws by its object's name, a sprite's by its texture's, a canvas batch by its mesh's.
    private static string Named(RecordingRenderDevice.DrawCall draw) =>
        draw.Mesh.Name == "skeleton" ? SceneObject.FindObjectsOfType<SkeletonRenderer>().Single(r => r.Mesh.Mesh == draw.Mesh).Name
        : draw.Mesh.Name is "Sprite" or "Sprite mask" ? draw.Material.MainTexture!.Name : draw.Mesh.Name;

    /// <summary>
    /// The texture takes the object's name because Named identifies a sprite's draw by its texture.
    /// </summary>
    private static SpriteRenderer Sprite(string name, int order)
    {
        var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(new Texture2D(4, 4) { Name = name });
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// The data goes in before Initialize. Renderers made here share _data and so the same page
    /// textures, which the check for shared materials depends on.
    /// </summary>
    private SkeletonRenderer NewRenderer(string name, int order)
    {
        var renderer = new SceneObject(name).AddComponent<SkeletonRenderer>();
        renderer.SkeletonData = _data;
        renderer.SortingOrder = order;
        renderer.Initialize();
        return renderer;
    }

    /// <summary>
    /// The object is created with a RectTransform, which is why the property cannot be null here.
    /// Keeping the local placement under the new parent puts the child where the parent is, and the
    /// 100x100 size gives it an area to draw.
    /// </summary>
    private static RectTransform Child(string name, Transform parent)
    {
        var rect = new SceneObject(name, rectTransform: true).RectTransform!;
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = new Vector2(100, 100);
        return rect;
    }
}
