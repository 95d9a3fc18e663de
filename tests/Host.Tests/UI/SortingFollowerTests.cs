/*
 * Checks how sorting helpers place canvases, renderers and sprite masks relative to the order of
 * the canvas above them. A typical test builds a small tree under a panel from SortingScene, runs
 * a frame so the helpers apply their first values, then changes the panel's order and looks again.
 * A helper picks up the new order after a broadcast, after being enabled again, or on every frame
 * when isFrameRate is set. A broadcast shows its effect only in the frame that follows it, so the
 * calls to Frame and the assertions between them must keep their order.
 */
using System.Numerics;
using Engine.Lines;
using Engine.Particles;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.UI;
using TestSupport;

namespace Host.Tests.UI;

public sealed class SortingFollowerTests : IDisposable
{
    private readonly SortingScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void ChildCanvasesAndEffectsTakeThePanelsOrderPlusTheirOffsetsAndFollowTheBroadcast()
    {
        var panel = _scene.Panel("panel", 100);
        var nested = SortingScene.Child("list", panel.Transform).AddComponent<UISorting>();
        // Offsets add up through nested canvases: UISorting puts its canvas 3 above the nearest
        // one, so list gets 100 + 3 = 103 and badge, measured from list, gets 103 + 3 = 106.
        var deeper = SortingScene.Child("badge", nested.Transform).AddComponent<UISorting>();
        var effect = SortingScene.Child("sparkle", panel.Transform, rect: false);
        effect.AddComponent<ParticleSystem>();
        var particles = effect.AddComponent<ParticleSystemRenderer>();
        // No helper sits on this object. The one on its parent reaches renderers further down too,
        // so the particles and the glow both land on 100 + 2 = 102.
        var glow = SortingScene.Child("glow", effect.Transform, rect: false).AddComponent<SpriteRenderer>();
        effect.AddComponent<ParticalSorting>();
        _scene.Frame();

        Assert.Equal((true, "UI", 103), (nested.canvas!.OverrideSorting, nested.canvas.SortingLayerName, nested.canvas.SortingOrder));
        Assert.Equal(106, deeper.canvas!.SortingOrder);
        Assert.Equal(("UI", 102, 102), (particles.SortingLayerName, particles.SortingOrder, glow.SortingOrder));

        panel.SortingOrder = 40;
        // Without isFrameRate, a frame alone must leave the old orders in place, even though the
        // panel has already moved to 40.
        _scene.Frame();
        Assert.Equal((103, 102), (nested.canvas.SortingOrder, particles.SortingOrder));

        // Dispatching changes no order by itself: list still reads 103 right after it. The next
        // frame brings list to 40 + 3 = 43 and, in the same frame, badge to 43 + 3 = 46.
        _scene.Broadcast();
        Assert.Equal(103, nested.canvas.SortingOrder);
        _scene.Frame();
        Assert.Equal((43, 46, 42, 42), (nested.canvas.SortingOrder, deeper.canvas.SortingOrder, particles.SortingOrder, glow.SortingOrder));
    }

    [Fact]
    public void ADisabledHelperIgnoresTheBroadcastAndMatchesAgainWhenEnabled()
    {
        var panel = _scene.Panel("panel", 10);
        var effect = SortingScene.Child("sparkle", panel.Transform, rect: false);
        var renderer = effect.AddComponent<SpriteRenderer>();
        var sorting = effect.AddComponent<ParticalSorting>();
        _scene.Frame();
        Assert.Equal(12, renderer.SortingOrder);

        // The broadcast for order 20 is sent while the helper is off and is not repeated, so the
        // later 20 + 2 = 22 can come only from enabling it again.
        sorting.Enabled = false;
        panel.SortingOrder = 20;
        _scene.Broadcast();
        _scene.Frame();
        Assert.Equal(12, renderer.SortingOrder);

        sorting.Enabled = true;
        _scene.Frame();
        Assert.Equal(22, renderer.SortingOrder);
    }

    [Fact]
    public void EveryFrameHelpersFollowWithoutABroadcast()
    {
        var panel = _scene.Panel("panel", 10);
        var nested = SortingScene.Child("list", panel.Transform).AddComponent<UISorting>();
        nested.isFrameRate = true;
        var trailObject = SortingScene.Child("comet", panel.Transform, rect: false);
        var trail = trailObject.AddComponent<TrailRenderer>();
        var trailSorting = trailObject.AddComponent<TrailRendererSorting>();
        trailSorting.isFrameRate = true;
        trailSorting.addNum = 5;
        _scene.Frame();
        Assert.Equal((13, 15), (nested.canvas!.SortingOrder, trail.SortingOrder));

        panel.SortingOrder = 50;
        // No broadcast comes before this frame; isFrameRate alone must carry both to 50 + 3 = 53
        // and 50 + 5 = 55.
        _scene.Frame();
        Assert.Equal((53, 55), (nested.canvas.SortingOrder, trail.SortingOrder));
        Assert.Same(trail, trailSorting.trailRenderer);
    }

    [Fact]
    public void ANestedHelperKeepsItsOwnRenderersAndTheOnesBelowItGoToTheLaterPass()
    {
        var panel = _scene.Panel("panel", 10);
        var outer = SortingScene.Child("outer", panel.Transform, rect: false);
        var outerSprite = outer.AddComponent<SpriteRenderer>();
        var inner = SortingScene.Child("inner", outer.Transform, rect: false);
        var innerSprite = inner.AddComponent<SpriteRenderer>();
        var below = SortingScene.Child("below", inner.Transform, rect: false).AddComponent<SpriteRenderer>();
        // The inner helper is added before the outer one, and the expected order of "below"
        // depends on which pass comes later: it ends at the outer helper's 10 + 1 = 11, not the
        // inner one's 17. Keep these two lines in this order.
        inner.AddComponent<ParticalSorting>().addNum = 7;
        outer.AddComponent<ParticalSorting>().addNum = 1;
        _scene.Frame();

        Assert.Equal((11, 17, 11), (outerSprite.SortingOrder, innerSprite.SortingOrder, below.SortingOrder));
    }

    [Fact]
    public void AUISortingWithNoCanvasAboveItsOwnChangesNothingAndSaysWhy()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        // Only UISorting is added, yet its canvas is not null below: the helper brings its own.
        // With no parent there is no other canvas to measure from, so override sorting must stay
        // off.
        var alone = new SceneObject("alone", rectTransform: true).AddComponent<UISorting>();
        _scene.Frame();
        _scene.Frame();

        Assert.False(alone.canvas!.OverrideSorting);
        Assert.Contains(log.Lines, l => l.Text.Contains("has no canvas above its own", StringComparison.Ordinal));
    }

    [Fact]
    public void ASpriteMaskProMasksTheTwentyOrdersAboveItsCanvasAndCoversTheRectMaskBesideIt()
    {
        var panel = _scene.Panel("panel", 10);
        var view = SortingScene.Child("view", panel.Transform);
        var viewport = SortingScene.Child("viewport", view.Transform);
        viewport.AddComponent<RectMask>();
        var rect = viewport.RectTransform!;
        // Anchored to the parent's centre with its pivot at the top left, the 300 x 200 rect spans
        // -150 to 150 across and -100 to 100 up. Its centre is therefore the origin, which is why
        // the mask's local position must come out as zero.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(300, 200);
        rect.AnchoredPosition = new Vector2(-150, 100);

        var maskObject = SortingScene.Child("clip", view.Transform, rect: false);
        var mask = maskObject.AddComponent<SpriteMask>();
        // The sprite's 2:1 shape differs from the rect's 3:2, so each axis needs its own scale:
        // 300 / 1 = 300 across and 200 / 0.5 = 400 up.
        mask.Sprite = new Sprite(new Texture2D(100, 50));
        var pro = maskObject.AddComponent<SpriteMaskPro>();
        _scene.Frame();

        Assert.Same(mask, pro.spriteMask);
        Assert.True(mask.IsCustomRangeActive);
        // Both edges are probed: with the canvas at 10, the mask covers 11 through 30 and leaves
        // out 10 and 31.
        Assert.Equal([false, true, true, false], new[] { 10, 11, 30, 31 }.Select(o => mask.Affects("UI", o)));
        // Order 20 lies inside the range, so only the layer can make this false.
        Assert.False(mask.Affects(SortingLayers.Default, 20));
        Assert.Equal(new Vector3(300, 400, 0), maskObject.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, maskObject.Transform.LocalPosition);

        // The mask's world size is the rect's: the sprite is 1 x 0.5 units at 100 pixels per unit.
        Assert.Equal(300f, 1f * maskObject.Transform.LocalScale.X);
        Assert.Equal(200f, 0.5f * maskObject.Transform.LocalScale.Y);
    }
}
