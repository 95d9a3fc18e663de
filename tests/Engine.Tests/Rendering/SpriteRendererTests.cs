/*
 * Checks the mesh a sprite renderer builds from its sprite, and the materials its draws use. The
 * first test reads the mesh directly and needs neither camera nor frame; it is read again after
 * each property change. The second draws three sprites and looks at the recorded draws.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public sealed class SpriteRendererTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void ASpriteIsItsPixelsOverPixelsPerUnitAroundItsPivotAndSlicesKeepTheirBorders()
    {
        var texture = new Texture2D(64, 32);
        var renderer = new SceneObject("sign").AddComponent<SpriteRenderer>();
        // At 32 pixels per unit the 64 by 32 sprite is 2 by 1 units. A pivot a quarter of the way
        // across puts x from -0.5 to 1.5, and y from 0 to 1.
        renderer.Sprite = new Sprite(texture, new Rect(0, 0, 64, 32), new Vector2(0.25f, 0f), new Vector4(8, 8, 8, 8), 32f);
        renderer.Color = new Color(1f, 0f, 0f, 0.5f);

        var simple = renderer.Mesh;
        Assert.Equal(4, simple.VertexCount);
        Assert.Equal(new Vector3(-0.5f, 0f, 0f), simple.Positions[0]);
        Assert.Equal(new Vector3(1.5f, 1f, 0f), simple.Positions[2]);
        // Half opacity is 127.5 out of 255 and rounds up to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), simple.Colors[0]);

        // The flip mirrors about the pivot and not the sprite's middle, so the corner at -0.5
        // moves to 0.5.
        renderer.FlipX = true;
        Assert.Equal(new Vector3(0.5f, 0f, 0f), renderer.Mesh.Positions[0]);

        renderer.FlipX = false;
        renderer.DrawMode = SpriteDrawMode.Sliced;
        renderer.Size = new Vector2(4f, 2f);
        var sliced = renderer.Mesh;
        // Nine patches with four vertices each make 36; the patches share no vertices, hence the
        // Distinct below.
        Assert.Equal(36, sliced.VertexCount);
        var xs = sliced.Positions.Select(p => p.X).Distinct().Order().ToArray();
        // A width of 4 with the pivot at a quarter runs from -1 to 3. The borders stay 8 / 32 =
        // 0.25 wide, giving the inner edges -0.75 and 2.75.
        Assert.Equal([-1f, -0.75f, 2.75f, 3f], xs);
        Assert.Equal(new Vector2(4f, 2f), renderer.Size);
    }

    [Fact]
    public void SpritesOfOneTextureShareOneMaterialSoTheDeviceCanBatchThem()
    {
        new SceneObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var texture = new Texture2D(8, 8);
        var other = new Texture2D(8, 8);
        Sprite(texture);
        var b = Sprite(texture);
        Sprite(other);
        _run.Step();

        var draws = ((RecordingRenderDevice)_run.Runtime.Rendering.Device).Draws;
        Assert.Equal(3, draws.Count);
        // The same instance is required, not just equal settings, and it comes from the shared
        // texture.
        Assert.Same(draws[0].Material, draws[1].Material);
        Assert.Same(texture, draws[0].Material.MainTexture);
        Assert.Same(other, draws[2].Material.MainTexture);
        Assert.Equal(ShaderNames.Sprite, draws[2].Material.Shader.Name);
        Assert.Equal(b.Transform.LocalToWorld, draws[1].Model);
    }

    private static SpriteRenderer Sprite(Texture2D texture)
    {
        var renderer = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(texture);
        return renderer;
    }
}
