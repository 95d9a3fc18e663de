/*
 * Tests that a ParticleMask writes the world bounds of its mask rect into the clip properties of
 * its image's material, and that it refuses the shared default material. Each test builds a holder
 * with an image and a mask, opens the log capture and then steps one frame, during which the mask
 * does its work.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.UI;
using TestSupport;

namespace Host.Tests.UI;

public sealed class ParticleMaskTests : IDisposable
{
    private readonly SortingScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void TheImagesOwnMaterialGetsTheMaskRectsWorldCornersAsItsClipRectangle()
    {
        var panel = _scene.Panel("panel", 0);
        var area = SortingScene.Child("area", panel.Transform).RectTransform!;
        area.SizeDelta = new Vector2(200, 100);
        var holder = SortingScene.Child("holder", panel.Transform);
        var material = new Material(ShaderNames.Particle);
        holder.AddComponent<Image>().Material = material;
        var mask = holder.AddComponent<ParticleMask>();
        mask.Mask = area;
        using var log = new LogCapture(thisThreadOnly: true);
        _scene.Frame();

        Span<Vector3> corners = stackalloc Vector3[4];
        area.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so together they give the minimum and maximum
        // of both axes.
        Assert.Equal(
            [corners[0].X, corners[0].Y, corners[2].X, corners[2].Y],
            new[] { ShaderNames.ClipMinX, ShaderNames.ClipMinY, ShaderNames.ClipMaxX, ShaderNames.ClipMaxY }.Select(name => material.GetFloat(name)));
        // Guards against a collapsed rect, for which equal corners would satisfy the comparison
        // above.
        Assert.True(material.GetFloat(ShaderNames.ClipMaxX) > material.GetFloat(ShaderNames.ClipMinX));
        Assert.Contains(log.Lines, l => l.Text.StartsWith(material.ToString(), StringComparison.Ordinal) && l.Text.Split(' ').Length >= 4);
    }

    [Fact]
    public void AnImageOnTheSharedDefaultMaterialIsLeftAloneWithAWarning()
    {
        var panel = _scene.Panel("panel", 0);
        var holder = SortingScene.Child("holder", panel.Transform);
        holder.AddComponent<Image>();
        holder.AddComponent<ParticleMask>().Mask = panel.RectTransform;
        using var log = new LogCapture(thisThreadOnly: true);
        _scene.Frame();

        // The default material is shared between images, so a clip rectangle written to it would
        // reach images that have no mask.
        Assert.False(UIMaterials.Default.HasProperty(ShaderNames.ClipMinX));
        Assert.Contains(log.Lines, l => l.Text.Contains("needs an image with a material of its own", StringComparison.Ordinal));
    }
}
