/*
 * Checks the order in which sprites, canvases, masks and sorting groups reach the render device.
 * Each test builds a small scene with the helpers, steps one frame and compares DrawnNames, read
 * from the recording device, with the expected list from back to front. The sorting layers are
 * global state: the constructor defines three of them and Dispose puts back the default one alone.
 * Names carry the whole result, so each texture and canvas in a test needs a name of its own.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Rendering;

public sealed class DrawOrderTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly Camera _camera;

    public DrawOrderTests()
    {
        _camera = new SceneObject("camera").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 0, -10);
        // Layers are listed from back to front, so "Back" draws before the default layer and "UI"
        // after it, whatever the orders inside them.
        SortingLayers.Define(["Back", SortingLayers.Default, "UI"]);
    }

    private RecordingRenderDevice Device => (RecordingRenderDevice)_run.Runtime.Rendering.Device;

    public void Dispose()
    {
        // The layer list is static and would outlive this test, so it is reset before the runner
        // goes.
        SortingLayers.Define([SortingLayers.Default]);
        _run.Dispose();
    }

    [Fact]
    public void RenderersSortByLayerThenOrderThenDistanceWithCanvasesAmongThem()
    {
        // Layer and order are equal for these two, so distance decides: from the camera at z = -10
        // they are 15 and 11 away, and the farther one draws first.
        Sprite("far default 0", SortingLayers.Default, 0, z: 5);
        Sprite("near default 0", SortingLayers.Default, 0, z: 1);
        Sprite("ui 1", "UI", 1);
        Sprite("back 100", "Back", 100);
        Sprite("default -3", SortingLayers.Default, -3);
        // The canvas takes part in the same sort as the sprites: order 0 in "UI" puts it ahead of
        // "ui 1" and "ui 2", although it was created between them.
        var panel = CameraCanvas("panel", "UI", 0);
        Image(panel.Transform, "panel image");
        Sprite("ui 2", "UI", 2);
        _run.Step();

        Assert.Equal(["back 100", "default -3", "far default 0", "near default 0", "panel batch 0", "ui 1", "ui 2"], DrawnNames());
    }

    [Fact]
    public void AnEffectInsideAPanelDrawsAboveItAndUnderTheNextPanel()
    {
        var lower = CameraCanvas("lower", "UI", 100);
        Image(lower.Transform, "lower image");
        var effect = Sprite("effect", "UI", 0);
        effect.Transform.SetParent(lower.Transform, worldPositionStays: false);
        var upper = CameraCanvas("upper", "UI", 110);
        Image(upper.Transform, "upper image");
        var nested = new SceneObject("nested", rectTransform: true);
        nested.Transform.SetParent(upper.Transform, worldPositionStays: false);
        var nestedCanvas = nested.AddComponent<Canvas>();
        // Without the override a nested canvas would go with its parent. With it, order 105 places
        // the child of the upper panel (110) beneath that panel.
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingLayerName = "UI";
        nestedCanvas.SortingOrder = 105;
        Image(nested.Transform, "nested image");

        // What the panel's sorting helpers do: the effect takes the panel's order plus two.
        effect.SortingOrder = lower.SortingOrder + 2;
        _run.Step();

        // The orders are 100 for lower, 100 + 2 = 102 for the effect, 105 for nested and 110 for
        // upper. Parenting the effect to the lower canvas does not move it from its own order.
        Assert.Equal(["lower batch 0", "effect", "nested batch 0", "upper batch 0"], DrawnNames());
    }

    [Fact]
    public void EffectsInAnOverlayPanelDrawAmongTheOverlaysInScreenSpaceNotByTheCameras()
    {
        var lower = OverlayCanvas("lower", 100);
        Image(lower.Transform, "lower image");
        var effect = Sprite("effect", SortingLayers.Default, 102);
        effect.Transform.SetParent(lower.Transform, worldPositionStays: false);
        var upper = OverlayCanvas("upper", 110);
        Image(upper.Transform, "upper image");
        // Order 500 is higher than both overlay canvases, yet this sprite draws first, since it
        // belongs to the camera's pass and the overlays come after that.
        Sprite("world", SortingLayers.Default, 500);
        var mask = new SceneObject("clip").AddComponent<SpriteMask>();
        mask.Sprite = new Sprite(new Texture2D(4, 4) { Name = "clip shape" });
        // The range takes in the effect at 102 but neither canvas at 100 or 110. The mask shape is
        // therefore drawn twice, once before the effect to mark the stencil and once after it to
        // clear it.
        mask.IsCustomRangeActive = true;
        mask.BackSortingOrder = 100;
        mask.FrontSortingOrder = 105;
        mask.Transform.SetParent(lower.Transform, worldPositionStays: false);
        _run.Step();

        Assert.Equal(["world", "lower batch 0", "clip shape", "effect", "clip shape", "upper batch 0"], DrawnNames());
        // Single also proves that the effect is drawn just once, among the overlays and not a
        // second time by the camera.
        var effectDraw = Device.Draws.Single(d => d.Material.MainTexture?.Name == "effect");
        Assert.Equal(effect.Transform.LocalToWorld, effectDraw.Model);
    }

    [Fact]
    public void ASortingGroupDrawsItsMembersTogetherAtItsOwnOrder()
    {
        var group = new SceneObject("hero").AddComponent<SortingGroup>();
        // The group as a whole stands at 5, between the rock at 4 and the tree at 6. The members'
        // orders from -10 to 10 count only among themselves, so the sword at 10 stays under the
        // tree.
        group.SortingOrder = 5;
        var body = Sprite("body", SortingLayers.Default, 0);
        var sword = Sprite("sword", SortingLayers.Default, 10);
        var cape = Sprite("cape", SortingLayers.Default, -10);
        foreach (var part in new[] { body, sword, cape })
        {
            part.Transform.SetParent(group.Transform, worldPositionStays: false);
        }

        var inner = new SceneObject("shield").AddComponent<SortingGroup>();
        inner.Transform.SetParent(group.Transform, worldPositionStays: false);
        // The inner group takes one place in the outer one, at order 1 between body (0) and sword
        // (10). Its members' orders of 50 and 60 are compared only with each other.
        inner.SortingOrder = 1;
        var shieldBack = Sprite("shield back", SortingLayers.Default, 50);
        var shieldFront = Sprite("shield front", SortingLayers.Default, 60);
        shieldBack.Transform.SetParent(inner.Transform, worldPositionStays: false);
        shieldFront.Transform.SetParent(inner.Transform, worldPositionStays: false);

        Sprite("tree", SortingLayers.Default, 6);
        Sprite("rock", SortingLayers.Default, 4);
        _run.Step();
        Assert.Equal(["rock", "cape", "body", "shield back", "shield front", "sword", "tree"], DrawnNames());

        // With the outer group off, its members compete with the scene by their own orders: cape
        // -10, body 0, shield 1, rock 4, tree 6, sword 10. The inner group is still enabled and
        // keeps its two sprites together.
        group.Enabled = false;
        _run.Step();
        Assert.Equal(["cape", "body", "shield back", "shield front", "rock", "tree", "sword"], DrawnNames().Take(7));
    }

    /// <summary>
    /// Sprites and masks use meshes with a common name, so they are told apart by their texture.
    /// Canvas batches have a mesh name of their own, such as "panel batch 0".
    /// </summary>
    private string[] DrawnNames() => [.. Device.Draws.Select(d => d.Mesh.Name is "Sprite" or "Sprite mask" ? d.Material.MainTexture!.Name : d.Mesh.Name)];

    private SpriteRenderer Sprite(string name, string layer, int order, float z = 0f)
    {
        // The texture carries the name because DrawnNames reads it from there; the scene object's
        // name does not reach the device.
        var texture = new Texture2D(4, 4) { Name = name };
        var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(texture);
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        renderer.Transform.Position = new Vector3(0, 0, z);
        return renderer;
    }

    private Canvas CameraCanvas(string name, string layer, int order)
    {
        var canvas = new SceneObject(name, rectTransform: true).AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Camera;
        canvas.WorldCamera = _camera;
        canvas.PlaneDistance = 5f;
        canvas.SortingLayerName = layer;
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// RenderMode is left at its default, which the overlay test relies on to draw without a
    /// camera.
    /// </summary>
    private static Canvas OverlayCanvas(string name, int order)
    {
        var canvas = new SceneObject(name, rectTransform: true).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    private static void Image(Transform parent, string name)
    {
        var image = new SceneObject(name, rectTransform: true).AddComponent<Image>();
        image.Transform.SetParent(parent, worldPositionStays: false);
        // The image gets a definite size, so that its canvas has something to draw and a batch
        // appears in the list.
        image.RectTransform.SizeDelta = new Vector2(10, 10);
        image.Color = Color.White;
    }
}
