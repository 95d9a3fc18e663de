/*
 * Runs the engine's own frame loop for one frame and checks the captured window, so cameras,
 * registered drawables and image hooks work together as they do in a running program. Each test
 * builds its objects under one root; the drawable registers itself with the runtime when enabled,
 * and the camera then draws it. Destroying the root in the finally block and running another frame
 * clears the shared window's runtime for the next test.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>Whole frames through cameras, world drawables and a post-render hook.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneRenderTests(WindowFixture window)
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Sky = new(0, 0, 80, 255);

    [Theory]
    [InlineData(true, 24f)] // orthographic size 5: 240 pixels show 10 units
    [InlineData(false, 20.78f)] // 60 degrees seen from 10 units: 240 pixels show 11.55 units
    public void Camera_shows_world_quads_where_its_projection_puts_them(bool orthographic, float pixelsPerUnit)
    {
        var scene = new SceneObject("scene");
        try
        {
            var camera = Camera(scene, orthographic);
            var sprite = new SceneObject("sprite");
            sprite.Transform.Parent = scene.Transform;
            sprite.Transform.Position = new Vector3(2, 1, 0);
            sprite.AddComponent<QuadRenderer>();

            window.Platform.RunFrames(1);
            using var shot = window.Platform.CaptureWindow();

            // The frame's centre is (160, 120) and the sprite stands at (2, 1). With the
            // orthographic camera that gives 160 + 2 * 24 = 208 and 120 + 24 = 144.
            var cx = 160 + 2 * pixelsPerUnit;
            var cy = 120 + 1 * pixelsPerUnit;
            Assert.Equal(Red, shot.GetPixel((int)cx, (int)cy));
            // The square reaches half a unit from its middle, so 0.4 units away is still red and
            // 0.7 is sky.
            Assert.Equal(Red, shot.GetPixel((int)(cx + pixelsPerUnit * 0.4f), (int)(cy - pixelsPerUnit * 0.4f)));
            Assert.Equal(Sky, shot.GetPixel((int)(cx + pixelsPerUnit * 0.7f), (int)cy));
            Assert.Equal(Sky, shot.GetPixel(160, 120));
            // Depth is cleared on the result, since just the screen position is compared, within
            // one pixel.
            Assert.Equal(Vector3.Zero with { X = cx, Y = cy }, camera.WorldToScreenPoint(sprite.Transform.Position) with { Z = 0 }, new Vector3Comparer(1f));
        }
        finally
        {
            EngineObject.Destroy(scene);
            window.Platform.RunFrames(1);
        }
    }

    [Fact]
    public void Post_render_hook_receives_the_camera_image_and_its_blit_reaches_the_frame()
    {
        var scene = new SceneObject("scene");
        try
        {
            var camera = Camera(scene, orthographic: true);
            var hook = camera.SceneObject.AddComponent<GreyHook>();
            var sprite = new SceneObject("sprite");
            sprite.Transform.Parent = scene.Transform;
            sprite.AddComponent<QuadRenderer>();

            window.Platform.RunFrames(1);
            using var shot = window.Platform.CaptureWindow();

            // One frame with one camera must call the hook once.
            Assert.Equal(1, hook.Calls);
            var centre = shot.GetPixel(160, 120);
            // Pure red turns to grey 76, with two steps allowed for rounding; equal red and green
            // show that the colour is gone.
            Assert.InRange(centre.R, 74, 78);
            Assert.Equal(centre.R, centre.G);
        }
        finally
        {
            EngineObject.Destroy(scene);
            window.Platform.RunFrames(1);
        }
    }

    private static Camera Camera(SceneObject scene, bool orthographic)
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Parent = scene.Transform;
        // Ten units in front of the sprites at z 0. With the 60 degree view this shows 2 * 10 *
        // tan(30), about 11.55 units of height.
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.BackgroundColor = Sky;
        return camera;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash code; a constant
        /// is the simplest way to hold to that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>A red unit square centred on its object.</summary>
    private sealed class QuadRenderer : Component, IDrawable
    {
        private readonly Mesh _mesh = Quads.Rect(-0.5f, -0.5f, 1, 1, Red);
        private readonly Material _material = new(ShaderNames.Sprite);

        public bool IsVisible => IsActiveAndEnabled;

        public int Layer => 0;

        public string SortingLayerName => "Default";

        public int SortingOrder => 0;

        public Camera? TargetCamera => null;

        public float DepthFrom(Camera camera) => 0f;

        public void Draw(RenderContext context) => context.Device.DrawMesh(_mesh, Transform.LocalToWorld, _material);

        /// <summary>
        /// Registration follows the enabled state, so a disabled or destroyed square does not stay
        /// in the renderer's list.
        /// </summary>
        protected override void OnEnable() => Runtime.Current.Rendering.AddDrawable(this);

        protected override void OnDisable() => Runtime.Current.Rendering.RemoveDrawable(this);
    }

    private sealed class GreyHook : Component, IPostRenderImage
    {
        private readonly Material _grey = new(ShaderNames.Grey);

        public int Calls { get; private set; }

        /// <summary>
        /// The destination may be null and is handed on as it is; the picture still reaches the
        /// frame.
        /// </summary>
        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Calls++;
            _grey.MainTexture = source;
            Graphics.Blit(source, destination, _grey);
        }
    }
}
