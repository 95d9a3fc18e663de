/*
 * Tests what the UI sends to the graphics device: which meshes are rebuilt, how graphics are
 * grouped into draws, and how masks, groups, cameras and scaling change the result. The tests
 * place graphics through a UIScene, run a frame, then read the draws recorded by its device or the
 * rebuild counters of its UI system. Nothing is up to date until a frame has run, so changes are
 * followed by another Frame call before the draws are read. A quad has 4 vertices and 6 indices,
 * which explains most of the counts.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasDrawingTests : IDisposable
{
    /// <summary>
    /// Holds the canvas, the runtime and the recording device. The test framework creates a new
    /// instance for each test and disposes it afterwards, so tests do not see each other's
    /// graphics.
    /// </summary>
    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Compares the counters of the last frame with the running total each graphic keeps, which
    /// shows both how much was rebuilt and which graphic it was.
    /// </summary>
    [Fact]
    public void ASteadyFrameRebuildsNothingAndAChangeRebuildsOnlyWhatItTouches()
    {
        var a = _ui.Add<Image>("a", 0, 0, 100, 100);
        var b = _ui.Add<Image>("b", 200, 0, 100, 100);
        _ui.Frame();
        Assert.Equal(2, _ui.UI.GraphicRebuildsLastFrame);

        _ui.Frame();
        Assert.Equal(0, _ui.UI.GraphicRebuildsLastFrame);
        Assert.Equal(0, _ui.UI.BatchRebuildsLastFrame);

        a.Color = Color.Red;
        _ui.Frame();
        Assert.Equal(1, _ui.UI.GraphicRebuildsLastFrame);
        // The total for a is 2, one build from the first frame and one for the colour; b keeps its
        // single build.
        Assert.Equal(1, a.RebuildCount - 1);
        Assert.Equal(1, b.RebuildCount);

        // Moving re-batches the canvas but keeps the graphic's own mesh; resizing rebuilds it.
        b.RectTransform.AnchoredPosition = new Vector2(300, 0);
        _ui.Frame();
        Assert.Equal(0, _ui.UI.GraphicRebuildsLastFrame);
        Assert.Equal(1, _ui.UI.BatchRebuildsLastFrame);

        b.RectTransform.SizeDelta = new Vector2(50, 50);
        _ui.Frame();
        Assert.Equal(1, _ui.UI.GraphicRebuildsLastFrame);
    }

    /// <summary>
    /// With no camera the frame clears the screen once itself. As soon as a camera exists its clear
    /// flags decide, and Nothing means no clear at all.
    /// </summary>
    [Fact]
    public void AnOverlayOnlyFrameStartsFromACleanScreenAndACameraFrameFromTheCamerasClear()
    {
        _ui.Add<Image>("a", 0, 0, 100, 100);
        _ui.Frame();
        Assert.Equal(1, _ui.Device.Clears);

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Nothing;
        _ui.Frame();
        Assert.Equal(0, _ui.Device.Clears);
    }

    /// <summary>
    /// Only neighbours in drawing order may share a batch. Here a and b merge, c has another
    /// texture, and d cannot join the first batch although it uses t1, because it would then be
    /// drawn before c.
    /// </summary>
    [Fact]
    public void GraphicsAreBatchedInHierarchyOrderByTexture()
    {
        var t1 = new Texture2D(8, 8) { Name = "t1" };
        var t2 = new Texture2D(8, 8) { Name = "t2" };
        _ui.Add<Image>("a", 0, 0, 10, 10).Sprite = new Sprite(t1);
        _ui.Add<Image>("b", 20, 0, 10, 10).Sprite = new Sprite(t1);
        _ui.Add<Image>("c", 40, 0, 10, 10).Sprite = new Sprite(t2);
        _ui.Add<Image>("d", 60, 0, 10, 10).Sprite = new Sprite(t1);
        _ui.Frame();

        var draws = _ui.Device.Draws;
        Assert.Equal(3, draws.Count);
        Assert.Equal([t1, t2, t1], draws.Select(d => d.Material.MainTexture));
        // Counts are indices: two quads give 12 and a single one gives 6.
        Assert.Equal([12, 6, 6], draws.Select(d => d.Count));
        Assert.All(draws, d => Assert.Equal(UIMaterials.DefaultShaderName, d.Material.Shader.Name));

        // Batch vertices are in canvas space: the overlay canvas maps them to screen pixels.
        var mesh = draws[1].Mesh;
        // The second draw is c, placed at x = 40, so its first vertex must land there.
        Assert.Equal(new Vector3(40, 0, 0), Vector3.Transform(mesh.Positions[0], draws[1].Model));
    }

    /// <summary>
    /// Changes sprites one at a time, so that batches must merge, split at the end and split at the
    /// start, and checks that no quad is lost, repeated or out of order.
    /// </summary>
    [Fact]
    public void ReBatchingFromAChangeDrawsWhatAFullRebuildWould()
    {
        var t1 = new Texture2D(8, 8);
        var t2 = new Texture2D(8, 8);
        var images = Enumerable.Range(0, 4).Select(i => _ui.Add<Image>($"i{i}", i * 20, 0, 10, 10)).ToList();
        images.ForEach(i => i.Sprite = new Sprite(t1));
        images[2].Sprite = new Sprite(t2);
        _ui.Frame();
        // Four quads of 6 indices make 24. The odd texture in third place splits them into three
        // draws of 12, 6 and 6.
        Assert.Equal(24, _ui.Device.Draws.Sum(d => d.Count));
        Assert.Equal(3, _ui.Device.Draws.Count);

        images[2].Sprite = new Sprite(t1);
        _ui.Frame();
        var merged = Assert.Single(_ui.Device.Draws);
        Assert.Equal(24, merged.Count);
        // Every fourth vertex is the first corner of a quad, so the list shows the four images in
        // their order, 20 pixels apart.
        Assert.Equal([0f, 20f, 40f, 60f], merged.Mesh.Positions.Where((_, i) => i % 4 == 0).Select(p => Vector3.Transform(p, merged.Model).X));

        images[3].Sprite = new Sprite(t2);
        _ui.Frame();
        // Only the last image changes texture, so the first three stay together with 18 indices.
        Assert.Equal([18, 6], _ui.Device.Draws.Select(d => d.Count));

        images[0].Sprite = new Sprite(t2);
        _ui.Frame();
        // The first image leaves the front batch. It uses the same texture as the last one, but
        // the two images between them keep them apart.
        Assert.Equal([6, 12, 6], _ui.Device.Draws.Select(d => d.Count));
        Assert.Equal([t2, t1, t2], _ui.Device.Draws.Select(d => d.Material.MainTexture));
    }

    /// <summary>
    /// Covers two ways a batch list can grow: a graphic that had no vertices gets some, and a new
    /// graphic arrives after the last batch.
    /// </summary>
    [Fact]
    public void ReBatchingTakesUpAGraphicThatGainsItsFirstVerticesAndOneAddedAtTheEnd()
    {
        var t1 = new Texture2D(8, 8) { Name = "t1" };
        _ui.Add<Image>("a", 0, 0, 10, 10);
        _ui.Add<Image>("b", 20, 0, 10, 10).Sprite = new Sprite(t1);
        var empty = _ui.Add<EmptyUntilShown>("c", 40, 0, 10, 10);
        _ui.Add<Image>("d", 60, 0, 10, 10);
        _ui.Frame();
        // Only a, b and d are drawn. The textures of a and d match, but b lies between them.
        Assert.Equal([6, 6, 6], _ui.Device.Draws.Select(d => d.Count));

        // An empty mesh between two batches draws nothing; once it has a quad it joins the batch after it.
        empty.Shown = true;
        // Shown is a plain property that notifies nobody, so the mesh must be marked dirty by hand
        // to be populated again.
        empty.SetVerticesDirty();
        _ui.Frame();
        Assert.Equal([6, 6, 12], _ui.Device.Draws.Select(d => d.Count));

        // A graphic of another texture after the last batch adds one batch and repeats none.
        _ui.Add<Image>("e", 80, 0, 10, 10).Sprite = new Sprite(t1);
        _ui.Frame();
        Assert.Equal([6, 6, 12, 6], _ui.Device.Draws.Select(d => d.Count));
        Assert.Equal(t1, _ui.Device.Draws[^1].Material.MainTexture);
    }

    /// <summary>
    /// Extra vertex channels cost memory and upload, so a channel stays empty until its flag is set
    /// on the canvas. Changing the flags must also refresh a mesh that was already built.
    /// </summary>
    [Fact]
    public void AdditionalChannelsAreFilledOnlyWhenTheCanvasAsksForThem()
    {
        _ui.Add<Image>("a", 0, 0, 10, 10);
        _ui.Frame();
        Assert.Empty(_ui.Device.Draws.Single().Mesh.Uv1);

        _ui.Canvas.AdditionalShaderChannels = AdditionalCanvasShaderChannels.TexCoord1 | AdditionalCanvasShaderChannels.Normal;
        _ui.Frame();
        var mesh = _ui.Device.Draws.Single().Mesh;
        Assert.Equal(4, mesh.Uv1.Count);
        Assert.Equal(4, mesh.Normals.Count);
        // Tangents were not among the requested flags, so they stay empty beside the filled
        // channels.
        Assert.Empty(mesh.Tangents);
    }

    [Fact]
    public void ACameraCanvasDrawsThroughItsCameraInFrontOfIt()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // An orthographic size is half the view height, so the camera sees 7.2 units from top to
        // bottom. With 720 canvas pixels over that height, one pixel is 0.01 units.
        camera.OrthographicSize = 3.6f;
        _ui.Canvas.RenderMode = CanvasRenderMode.Camera;
        _ui.Canvas.WorldCamera = camera;
        _ui.Canvas.PlaneDistance = 10;
        _ui.Add<Image>("a", 0, 0, 1280, 720);
        _ui.Frame();

        var draw = _ui.Device.Draws.Single();
        Assert.Same(camera, ((IDrawable)_ui.Canvas).TargetCamera);
        var corner = Vector3.Transform(draw.Mesh.Positions[0], draw.Model);
        // The lower left corner lies half the view away from the centre, 12.8 / 2 and 7.2 / 2, at
        // the plane distance of 10. Projecting it back must give the screen origin.
        Assert.Equal(new Vector3(-6.4f, -3.6f, 10f), corner, new Vector3EqualityComparer(0.001f));
        var screen = camera.WorldToScreenPoint(corner);
        Assert.Equal(0f, screen.X, 0.01f);
        Assert.Equal(0f, screen.Y, 0.01f);
    }

    /// <summary>
    /// Alpha is multiplied down the hierarchy and written into the batch's vertex colours, so a
    /// fade needs no new graphic mesh.
    /// </summary>
    [Fact]
    public void CanvasGroupsFadeTheirSubtreeWithoutRebuildingMeshes()
    {
        var panel = _ui.Add<Image>("panel", 0, 0, 100, 100);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var child = _ui.Add<Image>("child", 0, 0, 10, 10, panel.Transform);
        var inner = child.SceneObject.AddComponent<CanvasGroup>();
        _ui.Frame();

        group.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        _ui.Frame();
        Assert.Equal(0, _ui.UI.GraphicRebuildsLastFrame);
        var colors = _ui.Device.Draws.Single().Mesh.Colors;
        // Half of 255 rounds to 128. The child has both groups above it, so 0.25 * 255 rounds to
        // 64. Index 4 is the first vertex of the second quad, the child's.
        Assert.Equal(128, colors[0].A);
        Assert.Equal(64, colors[4].A);

        inner.IgnoreParentGroups = true;
        _ui.Frame();
        // With the parent group ignored only the child's own 0.5 remains.
        Assert.Equal(128, _ui.Device.Draws.Single().Mesh.Colors[4].A);

        // Fully faded graphics are not drawn at all.
        group.Alpha = 0f;
        _ui.Frame();
        // The panel is gone, but the child ignores the faded group, so its four vertices are still
        // drawn.
        Assert.Equal(4, _ui.Device.Draws.Single().Mesh.VertexCount);
    }

    /// <summary>
    /// The group sits on the same object as the button and must block clicks and show the disabled
    /// tint without the button itself being changed.
    /// </summary>
    [Fact]
    public void ACanvasGroupThatIsNotInteractableDisablesItsControls()
    {
        var button = _ui.Add<Image>("button", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        _ui.Frame();

        _ui.Click(50, 50);
        _ui.Frame(10);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(ColorBlock.Default.DisabledColor, button.TargetGraphic!.TintColor);

        // The listener was there all along, so one click is counted as soon as the group allows
        // it.
        group.Interactable = true;
        _ui.Click(50, 50);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A rect mask needs no stencil: it limits drawing to a rectangle and leaves out graphics that
    /// lie wholly beyond it. Pointer hits have to follow the same rectangle.
    /// </summary>
    [Fact]
    public void RectMasksClipByScissorAndCullWhatIsOutside()
    {
        var view = _ui.Add<Image>("view", 100, 100, 200, 200);
        view.SceneObject.AddComponent<RectMask>();
        var inside = _ui.Add<Image>("inside", 10, 10, 50, 50, view.Transform);
        _ui.Add<Image>("outside", 500, 0, 50, 50, view.Transform);
        _ui.Frame();

        // The mask's own graphic lies inside its rect, so it shares the clipped batch; "outside" is culled.
        var draw = Assert.Single(_ui.Device.Draws);
        // The mask covers 100 to 300 on both axes, while "outside" starts at x = 100 + 500 = 600.
        Assert.Equal(new RectInt(100, 100, 200, 200), draw.Scissor);
        Assert.Equal(12, draw.Count);

        // Pointers outside the mask do not reach what it clips.
        var clicks = 0;
        inside.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // The image now spans x from 60 to 110, and the mask begins at 100. A click at 80 hits the
        // hidden part and must be ignored; one at 105 hits the visible strip.
        inside.RectTransform.AnchoredPosition = new Vector2(-40, 10);
        _ui.Frame();
        _ui.Click(80, 130);
        Assert.Equal(0, clicks);
        _ui.Click(105, 130);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The order matters: the mask raises the stencil from 0 to 1, the content draws where it
    /// equals 1, and a second pass lowers it again. Without that last pass the raised values would
    /// remain for later graphics.
    /// </summary>
    [Fact]
    public void StencilMasksWriteDrawInsideAndEraseInOrder()
    {
        var mask = _ui.Add<Image>("mask", 0, 0, 100, 100);
        // Hiding the mask's graphic must not stop it from writing the stencil.
        mask.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        _ui.Add<Image>("content", 0, 0, 300, 300, mask.Transform);
        _ui.Add<Image>("after", 400, 0, 10, 10);
        _ui.Frame();

        var stencils = _ui.Device.Draws.Select(d => d.Stencil).ToList();
        Assert.Equal(
            [
                new StencilState(StencilOperation.WriteIncrement, 0),
                new StencilState(StencilOperation.TestEqual, 1),
                new StencilState(StencilOperation.WriteDecrement, 1),
                StencilState.Off,
            ],
            stencils);
    }

    [Fact]
    public void NestedCanvasesDrawWithTheirParentUnlessTheyOverrideSorting()
    {
        _ui.Add<Image>("root image", 0, 0, 10, 10);
        var nested = _ui.Rect("nested", 0, 0, 100, 100).SceneObject.AddComponent<Canvas>();
        _ui.Add<Image>("nested image", 0, 0, 10, 10, nested.Transform);
        _ui.Frame();
        // Both images use the same texture, so the nested canvas adds no draw of its own while it
        // follows its parent.
        Assert.Single(_ui.Device.Draws);

        // With its own sorting the nested canvas leaves the parent's batch. Each canvas then draws
        // one quad of 6 indices from its own mesh.
        nested.OverrideSorting = true;
        nested.SortingOrder = -5;
        _ui.Frame();
        var draws = _ui.Device.Draws;
        Assert.Equal(2, draws.Count);
        Assert.Equal(12 / 2, draws[0].Count);
        Assert.Equal(-5, nested.SortingOrder);
        Assert.NotSame(draws[0].Mesh, draws[1].Mesh);
    }

    /// <summary>
    /// The screen is 1600 / 800 = 2 times the reference width and 900 / 600 = 1.5 times its height.
    /// Matching at 0 takes 2, at 1 takes 1.5, and at 0.5 the geometric mean, the square root of 3.
    /// Expand takes the smaller ratio and Shrink the larger; their match values would give the
    /// opposite result if they were used.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1f, 1.5f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.7320508f)]
    [InlineData(ScreenMatchMode.Expand, 0f, 1.5f)]
    [InlineData(ScreenMatchMode.Shrink, 1f, 2f)]
    public void TheScalerMatchesWidthOrHeightOrFitsTheReferenceAndFollowsTheScreen(ScreenMatchMode mode, float match, float expected)
    {
        _ui.Runtime.Screen.SetResolution(1600, 900, false);
        var scaler = _ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ScreenMatchMode = mode;
        scaler.ReferenceResolution = new Vector2(800, 600);
        scaler.MatchWidthOrHeight = match;
        _ui.Frame();

        Assert.Equal(expected, _ui.Canvas.ScaleFactor, 4);
        // The canvas measures itself in scaled units, so a factor of 2 leaves a width of 800.
        Assert.Equal(1600 / expected, _ui.Canvas.RectTransform.Rect.Width, 2);

        _ui.Runtime.Screen.SetResolution(800, 600, false);
        _ui.Frame();
        // At the reference resolution both ratios are 1, so every mode has to agree.
        Assert.Equal(1f, _ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(800, 600), _ui.Canvas.RectTransform.Rect.Size);
    }

    /// <summary>
    /// The shapes run from wide to upright so that each side is the limiting one at times. At
    /// 1280x720 the ratios are 1.33 and 1, giving a canvas of 1280 by 720; at 720x1280 they are
    /// 0.75 and 1.78, giving 960 by about 1707.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1280, 540)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(720, 1280)]
    public void AnExpandingScalerKeepsTheWholeReferenceOnEveryScreenShape(int width, int height)
    {
        _ui.Runtime.Screen.SetResolution(width, height, false);
        var scaler = _ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        scaler.ReferenceResolution = new Vector2(960, 720);
        _ui.Frame();

        // The canvas holds the reference and meets it along one side, so no side is scaled further than it must be.
        var size = _ui.Canvas.RectTransform.Rect.Size;
        Assert.True(size.X >= 960 - 0.01f && size.Y >= 720 - 0.01f, $"the canvas {size} holds the reference at {width}x{height}");
        Assert.True(MathF.Abs(size.X - 960) < 0.01f || MathF.Abs(size.Y - 720) < 0.01f, $"the canvas {size} meets the reference along one side");
    }

    /// <summary>
    /// Treats vectors as equal when they are no further apart than the tolerance, for positions
    /// that pass through several transforms.
    /// </summary>
    private sealed class Vector3EqualityComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearby values cannot be hashed
        /// alike reliably, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>A graphic whose mesh is empty until shown, like a caret before its field is focused.</summary>
    private sealed class EmptyUntilShown : Graphic
    {
        public bool Shown { get; set; }

        protected override void PopulateMesh(VertexBuilder builder)
        {
            // Leaving the builder untouched gives a mesh with no vertices; once shown, the base
            // class fills in the usual quad.
            if (Shown)
            {
                base.PopulateMesh(builder);
            }
        }
    }
}
