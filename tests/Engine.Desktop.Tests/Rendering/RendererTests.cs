using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class RendererTests(WindowFixture window)
{
    private static readonly Color32 Background = new(10, 20, 30, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);

    [Fact]
    public void Sprite_is_drawn_upright_at_its_frame_position()
    {
        // A 2x2 texture: bottom row red, green; top row blue, white (rows bottom-up).
        using var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        texture.SetPixel(0, 0, Red);
        texture.SetPixel(1, 0, Green);
        texture.SetPixel(0, 1, Blue);
        texture.SetPixel(1, 1, White);
        texture.Apply();
        var quad = Quads.Rect(20, 30, 40, 40);

        using var shot = window.Render(c =>
        {
            c.Device.Clear(Background);
            c.Device.DrawMesh(quad, Matrix4x4.Identity, Quads.Textured(texture));
        });

        Assert.Equal(Red, shot.GetPixel(25, 35));
        Assert.Equal(Green, shot.GetPixel(55, 35));
        Assert.Equal(Blue, shot.GetPixel(25, 65));
        Assert.Equal(White, shot.GetPixel(55, 65));
        Assert.Equal(Background, shot.GetPixel(15, 35));
        Assert.Equal(Background, shot.GetPixel(25, 75));
    }
}
