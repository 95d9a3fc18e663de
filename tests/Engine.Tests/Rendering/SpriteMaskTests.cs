/*
 * Checks how sprite masks bracket the renderers in their range with stencil draws, and which
 * stencil test each renderer asks for. The tests set up a mask and some renderers, step a frame
 * and read the recorded draws in order. The first covers a custom order range with sprites, the
 * second a mask without a range together with a particle system.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Particles;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public sealed class SpriteMaskTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public SpriteMaskTests()
    {
        // The camera is moved back along z, so that the sprites left at the origin lie in front of
        // it.
        new SceneObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
    }

    private RecordingRenderDevice Device => (RecordingRenderDevice)_run.Runtime.Rendering.Device;

    public void Dispose() => _run.Dispose();

    [Fact]
    public void AMaskMarksItsShapeBeforeItsRangeAndClearsItAfterAndRenderersTestInsideOrOutside()
    {
        var mask = new SceneObject("window").AddComponent<SpriteMask>();
        mask.Sprite = new Sprite(new Texture2D(8, 8) { Name = "window shape" });
        mask.IsCustomRangeActive = true;
        mask.BackSortingOrder = 10;
        mask.FrontSortingOrder = 30;
        // The back end of the range is exclusive and the front end inclusive: with 10 and 30,
        // orders 11 to 30 are affected while 10 and 31 are not.
        Assert.Equal([false, true, true, false], new[] { 10, 11, 30, 31 }.Select(o => mask.Affects(SortingLayers.Default, o)));

        Sprite("below", 10, SpriteMaskInteraction.VisibleInsideMask);
        Sprite("inside", 11, SpriteMaskInteraction.VisibleInsideMask);
        Sprite("outside", 20, SpriteMaskInteraction.VisibleOutsideMask);
        Sprite("plain", 25, SpriteMaskInteraction.None);
        Sprite("last in range", 30, SpriteMaskInteraction.VisibleInsideMask);
        Sprite("above", 31, SpriteMaskInteraction.VisibleInsideMask);
        _run.Step();

        // The shape is written just before order 11 and erased after order 30. "below" and "above"
        // still test for the inside although no mask covers them, as the test follows from the
        // renderer's own MaskInteraction and not from the range.
        Assert.Equal(
            [
                ("below", StencilOperation.InsideSpriteMask),
                ("window shape", StencilOperation.SpriteMaskWrite),
                ("inside", StencilOperation.InsideSpriteMask),
                ("outside", StencilOperation.OutsideSpriteMask),
                ("plain", StencilOperation.Disabled),
                ("last in range", StencilOperation.InsideSpriteMask),
                ("window shape", StencilOperation.SpriteMaskErase),
                ("above", StencilOperation.InsideSpriteMask),
            ],
            Device.Draws.Select(d => (d.Material.MainTexture!.Name, d.Stencil.Operation)));
        // Index 1 is the draw that writes the mask, after "below" at index 0.
        var shape = Device.Draws[1].Material;
        Assert.Equal(ShaderNames.SpriteMask, shape.Shader.Name);
        // The test sets no cutoff, so this is the mask's default as it arrives in the material.
        Assert.Equal(0.2f, shape.GetFloat(ShaderNames.MaskCutoff));
    }

    [Fact]
    public void WithoutACustomRangeAMaskCoversEverythingTheCameraDrawsAndParticlesTakeTheirInteraction()
    {
        var mask = new SceneObject("mask").AddComponent<SpriteMask>();
        mask.Sprite = new Sprite(new Texture2D(8, 8) { Name = "shape" });
        var system = new SceneObject("sparks").AddComponent<ParticleSystem>();
        // Playback is held back until Play is called below, when the burst, the interaction and
        // the order have been set.
        system.Main.PlayOnAwake = false;
        system.Emission.Bursts.Add(new ParticleBurst(0f, 3f));
        var particles = system.SceneObject.AddComponent<ParticleSystemRenderer>();
        particles.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        // A very low order shows that a mask without a custom range leaves nothing out at the back
        // end.
        particles.SortingOrder = -1000;
        system.Play();
        _run.Step();

        Assert.Equal(
            [StencilOperation.SpriteMaskWrite, StencilOperation.InsideSpriteMask, StencilOperation.SpriteMaskErase],
            Device.Draws.Select(d => d.Stencil.Operation));

        // Turning the mask off removes both of its draws, but the particles keep asking to be
        // inside a mask.
        mask.Enabled = false;
        _run.Step();
        Assert.Equal([StencilOperation.InsideSpriteMask], Device.Draws.Select(d => d.Stencil.Operation));
    }

    private static void Sprite(string name, int order, SpriteMaskInteraction interaction)
    {
        var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
        // The texture gets the sprite's name, which is how the recorded draws are recognised.
        renderer.Sprite = new Sprite(new Texture2D(4, 4) { Name = name });
        renderer.SortingOrder = order;
        renderer.MaskInteraction = interaction;
    }
}
