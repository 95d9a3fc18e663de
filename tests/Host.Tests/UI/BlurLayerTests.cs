/*
 * Checks how panels put a blurred snapshot or a dark veil behind themselves, and how
 * BlurRawImageManager links open panels into a stack. The constructor prepares a headless device,
 * a three-pass blur shader and a tagged main camera; each test then opens panels through Panel and
 * runs frames. BlurEffectLayer.Instance renders the capture, and a panel picks it up some fixed
 * ticks later, so tests step the loop until the panel's RawImage has a texture. The counts of
 * blits and of temporaries in use show that captures stop and that render targets go back to the
 * pool.
 */
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.ScriptComponents;
using Host.UI;

namespace Host.Tests.UI;

/// <summary>Backdrops over a headless main camera whose device records every blit.</summary>
public sealed class BlurLayerTests : IDisposable
{
    private readonly WidgetCanvas _ui = new();

    public BlurLayerTests()
    {
        // xUnit does not call Dispose on a test class whose constructor threw, so a failure here
        // has to release the canvas itself before the exception goes on.
        try
        {
            _ui.Device.ExtraFormats.Add(RenderTextureFormat.R11G11B10Float);
            // Three passes are needed because the capture uses indices 0, 1 and 2: one for the
            // downsampling and two for each blur iteration.
            Shader.Register(new ShaderSource(ShaderNames.Blur, [new ShaderPass(null, null), new ShaderPass(null, null), new ShaderPass(null, null)]));
            new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        }
        catch
        {
            _ui.Dispose();
            throw;
        }
    }

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    public void Opening_a_blurred_panel_captures_one_frame_downsampled_and_blurred_and_shows_it_two_fixed_ticks_later(int iterations)
    {
        var layer = BlurEffectLayer.Instance;
        // The layer is set up before the panel opens, because the very next frame already makes
        // the capture with these values.
        layer.BlurIterations = iterations;
        layer.BlurSpreadSize = 2;
        var panel = Panel("dialog", BlurTypeEnum.UseBlur, active: true);
        // The image stays fully transparent while it has no texture; otherwise a flat coloured
        // rectangle would cover the scene until the snapshot arrives.
        Assert.Equal(0f, Raw(panel).Color.A);
        _ui.Frame();

        // The frame goes on unchanged, then pass 0 halves it and each iteration runs passes 1 and 2.
        var blits = _ui.Device.BlitCalls;
        // The first blit has no material and no destination texture, so it passes the camera's
        // picture to the screen without the blur in it.
        Assert.Equal((null, 0), (blits[0].Material, blits[0].Pass));
        Assert.Null(blits[0].Destination);
        // With 4 iterations the expected passes are 0, 1, 2, 1, 2, 1, 2, 1, 2; with 0 iterations
        // only the downsampling pass 0 remains.
        Assert.Equal([0, .. Enumerable.Range(0, iterations).SelectMany(_ => new[] { 1, 2 })], blits.Skip(1).Select(b => b.Pass));
        Assert.All(blits.Skip(1), b => Assert.Equal((640, 360, RenderTextureFormat.R11G11B10Float), (b.Destination!.Width, b.Destination.Height, b.Destination.Format)));
        // The material keeps the value of the last iteration: half the spread of 2 plus the last
        // index, so 1 + 3 = 4 for four iterations and 1 + 0 = 1 for none.
        Assert.Equal(0.5f * 2 + Math.Max(0, iterations - 1), layer.material!.GetFloat(ShaderNames.BlurDownSample));
        Assert.False(layer.Enabled);
        // One temporary is left, the finished capture; the targets used between the passes have
        // been given back by now.
        Assert.Equal(1, _ui.Temporaries.InUseCount);
        // The capture exists already, but the panel takes it only on a later fixed tick.
        Assert.Null(Raw(panel).Texture);

        Assert.True(_ui.Run.StepUntil(() => Raw(panel).Texture is not null, 10));
        Assert.Same(layer.renderBuffer, Raw(panel).Texture);
        Assert.Equal(panel.colorBlur, Raw(panel).Color);
        _ui.Frame(3);
        // The layer turned itself off after its one capture, so further frames cost no blits while
        // the panel stays open.
        Assert.Equal(0, _ui.Device.Blits);
    }

    [Fact]
    public void A_panel_opened_before_a_slow_frame_waits_for_that_frame_s_capture()
    {
        var panel = Panel("dialog", BlurTypeEnum.UseBlur, active: true);

        // Both fixed ticks come before the render of a 50 ms frame; the capture is only there after it.
        _ui.Run.Step(0.05f);
        Assert.Null(Raw(panel).Texture);
        Assert.True(_ui.Run.StepUntil(() => Raw(panel).Texture is not null, 10));
        Assert.Same(BlurEffectLayer.Instance.renderBuffer, Raw(panel).Texture);
        Assert.Equal(1, _ui.Temporaries.InUseCount);
    }

    [Fact]
    public void A_second_panel_asking_for_the_same_capture_gets_a_copy_of_its_own()
    {
        var first = Panel("first", BlurTypeEnum.UseBlur);
        var second = Panel("second", BlurTypeEnum.UseBlur, isManager: false);
        // Both panels are activated with no frame in between, so they wait for one and the same
        // capture.
        first.SceneObject.SetActive(true);
        second.SceneObject.SetActive(true);
        Assert.True(_ui.Run.StepUntil(() => Raw(second).Texture is not null, 10));

        var capture = (RenderTexture)Raw(first).Texture!;
        var copy = (RenderTexture)Raw(second).Texture!;
        Assert.NotSame(capture, copy);
        Assert.Equal(capture.Name + "_copy", copy.Name);
        Assert.Equal((capture.Width, capture.Height, capture.Format), (copy.Width, copy.Height, copy.Format));
        // The capture and its copy are two separate targets, which lets each panel release its own
        // without taking the picture from the other.
        Assert.Equal(2, _ui.Temporaries.InUseCount);
    }

    [Fact]
    public void Stacked_veils_do_not_add_up_and_a_veil_under_a_blur_turns_lighter()
    {
        var lower = Panel("lower", BlurTypeEnum.UseBlack, active: true);
        var upper = Panel("upper", BlurTypeEnum.UseBlack, active: true);
        // Only the upper veil is visible; the lower one drops to alpha 0, so two open panels
        // darken the scene no more than one does.
        Assert.Equal((0f, lower.colorBlack), (Raw(lower).Color.A, Raw(upper).Color));

        upper.SceneObject.SetActive(false);
        Assert.Equal(lower.colorBlack, Raw(lower).Color);
        Assert.Same(lower, BlurRawImageManager.theTopItem);

        var blur = Panel("blur", BlurTypeEnum.UseBlur, active: true);
        Assert.Equal(lower.colorBlack2, Raw(lower).Color);
        // The links run both ways: lastItem leads to the panel opened later, above, and nextItem
        // to the one opened earlier, below.
        Assert.Equal((blur, lower), (lower.lastItem, blur.nextItem));
    }

    [Fact]
    public void A_blur_over_a_blur_hides_the_lower_one_until_the_upper_closes()
    {
        var lower = Panel("lower", BlurTypeEnum.UseBlur, active: true);
        Assert.True(_ui.Run.StepUntil(() => Raw(lower).Texture is not null, 10));
        var upper = Panel("upper", BlurTypeEnum.UseBlur, active: true);

        // The lower snapshot is hidden before the upper capture, which so shows it blurred once, not twice.
        Assert.Equal(0f, Raw(lower).Color.A);
        Assert.True(_ui.Run.StepUntil(() => Raw(upper).Texture is not null, 10));
        Assert.NotSame(Raw(lower).Texture, Raw(upper).Texture);

        // The hidden lower panel kept its texture, so closing the upper one only has to restore
        // its tint and needs no new capture.
        upper.SceneObject.SetActive(false);
        Assert.Equal(lower.colorBlur, Raw(lower).Color);
        Assert.NotNull(Raw(lower).Texture);
    }

    [Fact]
    public void Panels_closed_out_of_order_keep_the_stack_linked_and_return_every_render_target()
    {
        var veil = Panel("veil", BlurTypeEnum.UseBlack, active: true);
        var middle = Panel("middle", BlurTypeEnum.UseBlur, active: true);
        Assert.True(_ui.Run.StepUntil(() => Raw(middle).Texture is not null, 10));
        var top = Panel("top", BlurTypeEnum.UseBlur, active: true);
        Assert.True(_ui.Run.StepUntil(() => Raw(top).Texture is not null, 10));
        // A panel of type None shows the veil colour but does not join the stack, which is why
        // theTopItem is still the panel opened before it.
        var plain = Panel("plain", BlurTypeEnum.None, active: true);
        Assert.Equal(2, _ui.Temporaries.InUseCount);
        Assert.Same(top, BlurRawImageManager.theTopItem);
        Assert.Equal(veil.colorBlack, Raw(plain).Color);
        Assert.True(BlurRawImage.bShow);

        // Closing the middle one relinks top and veil and changes no tint.
        var tints = (Raw(veil).Color, Raw(top).Color);
        // Leaving from the middle must join both neighbours to each other, or the later closings
        // would follow a link to a closed panel.
        middle.SceneObject.SetActive(false);
        Assert.Equal((top, veil), (veil.lastItem, top.nextItem));
        Assert.Equal(tints, (Raw(veil).Color, Raw(top).Color));
        Assert.Null(Raw(middle).Texture);

        plain.SceneObject.SetActive(false);
        Assert.Same(top, BlurRawImageManager.theTopItem);
        veil.SceneObject.SetActive(false);
        Assert.Null(top.nextItem);
        // The last panel goes by destruction instead of deactivation, followed by a frame, so that
        // way out must release its target and empty the stack too.
        SceneObject.Destroy(top.SceneObject);
        _ui.Frame();

        Assert.Null(BlurRawImageManager.theTopItem);
        Assert.Equal(0, _ui.Temporaries.InUseCount);
        Assert.False(BlurRawImage.bShow);
    }

    [Fact]
    public void Re_arming_captures_the_next_frame_and_an_unclaimed_capture_goes_back_to_the_pool()
    {
        var layer = BlurEffectLayer.Instance;
        // No panel is open, so nobody takes this capture and the layer itself still holds it.
        _ui.Frame();
        Assert.False(layer.Enabled);
        var first = layer.renderBuffer;

        GameNimboProxy.ResetBlur();
        Assert.True(layer.Enabled);
        _ui.Frame();
        Assert.False(layer.Enabled);
        Assert.NotNull(layer.renderBuffer);
        // Two captures were made and one target is in use, so the second capture returned the
        // first to the pool. The check on first below proves that there was one to return.
        Assert.Equal(1, _ui.Temporaries.InUseCount);
        Assert.NotNull(first);
    }

    [Fact]
    public void Without_the_compact_float_format_a_blurred_panel_shows_the_veil()
    {
        // The format is withdrawn before the panel opens, because the panel chooses between blur
        // and veil on activation and then rewrites its own useType to None.
        _ui.Device.ExtraFormats.Clear();
        var panel = Panel("dialog", BlurTypeEnum.UseBlur, active: true);
        Assert.Equal((BlurTypeEnum.None, panel.colorBlack), (panel.useType, Raw(panel).Color));
        Assert.Null(BlurRawImageManager.theTopItem);
    }

    /// <summary>
    /// Builds a full-screen panel while its object is inactive, so that useType and isManager are
    /// set before the component is first enabled. With active false the caller decides when it
    /// opens, which lets a test open several in a row.
    /// </summary>
    private BlurRawImage Panel(string name, BlurTypeEnum type, bool isManager = true, bool active = false)
    {
        var raw = _ui.Add<RawImage>(name, 0, 0, 1280, 720);
        raw.SceneObject.SetActive(false);
        var blur = raw.SceneObject.AddComponent<BlurRawImage>();
        (blur.useType, blur.isManager) = (type, isManager);
        raw.SceneObject.SetActive(active);
        return blur;
    }

    private static RawImage Raw(BlurRawImage blur) => blur.GetComponent<RawImage>()!;
}
