/*
 * Checks the vertices and indices that images produce in their various modes, and how mesh
 * modifiers such as Shadow and Outline change them. Tests add a graphic to a fresh UIScene, set it
 * up, run a frame to build the mesh, and inspect Vertices or the recorded draws. Quads have four
 * vertices and six indices, and most expected counts follow from that. The small component classes
 * at the end serve as test modifiers and a custom image, and Area measures covered surface.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class MeshModifierTests : IDisposable
{
    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void ImageQuadsRunFromBottomLeftClockwiseAndTheTriangleStreamRepeatsCorners()
    {
        var image = _ui.Add<Image>("a", 0, 0, 100, 50);
        _ui.Frame();

        var v = image.Vertices;
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(0, 50, 0), new Vector3(100, 50, 0), new Vector3(100, 0, 0)], v.Vertices.Select(x => x.Position));
        var stream = new List<UIVertex>();
        v.GetTriangleStream(stream);
        // IndexOf compares vertices by value and finds the first match, which works because the
        // four corners differ in position.
        Assert.Equal([0, 1, 2, 2, 3, 0], stream.Select(s => v.Vertices.ToList().IndexOf(s)));
    }

    [Fact]
    public void ModifiersRunInComponentOrderOnEveryRebuild()
    {
        var image = _ui.Add<Image>("a", 0, 0, 10, 10);
        var shift = image.SceneObject.AddComponent<ShiftModifier>();
        var count = image.SceneObject.AddComponent<CountModifier>();
        _ui.Frame();
        // The image's bottom left corner starts at 0 and the modifier adds 5 to x.
        Assert.Equal(new Vector3(5, 0, 0), image.Vertices.GetVertex(0).Position);
        Assert.Equal(4, count.SeenVertices);

        // Disabling the modifier marks the graphic dirty. The rebuild starts from a fresh mesh, so
        // the corner returns to 0 and earlier shifts do not pile up.
        shift.Enabled = false;
        _ui.Frame();
        Assert.Equal(Vector3.Zero, image.Vertices.GetVertex(0).Position);
    }

    [Fact]
    public void AShadowDrawsAnOffsetCopyInTheEffectColourBehind()
    {
        var image = _ui.Add<Image>("a", 0, 0, 10, 10);
        image.Color = new Color(1, 1, 1, 0.5f);
        var shadow = image.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0, 0, 1, 1);
        shadow.EffectDistance = new Vector2(2, -3);
        _ui.Frame();

        var v = image.Vertices;
        // The original quad and its copy: 2 x 4 vertices and 2 x 6 indices. Index 6 therefore
        // begins the second quad drawn.
        Assert.Equal(8, v.VertexCount);
        Assert.Equal(12, v.IndexCount);

        // The first triangles draw the copy (behind), the last ones the original.
        var first = v.GetVertex(v.Indices[0]);
        var last = v.GetVertex(v.Indices[6]);
        Assert.Equal(new Vector3(2, -3, 0), first.Position);
        // The effect's alpha is multiplied by the image's own: 1 x 0.5 x 255 = 127.5, stored as
        // 128. A half-transparent image thus casts a half-transparent shadow.
        Assert.Equal(new Color32(0, 0, 255, 128), first.Color);
        Assert.Equal(Vector3.Zero, last.Position);
        Assert.Equal(128, last.Color.A);
    }

    [Fact]
    public void AnOutlineCopiesTheOriginalFourTimes()
    {
        var image = _ui.Add<Image>("a", 0, 0, 10, 10);
        image.SceneObject.AddComponent<Outline>().EffectDistance = new Vector2(1, 1);
        _ui.Frame();

        var v = image.Vertices;
        // Four copies and the original make five quads of four vertices. Copying the copies as
        // well would give more.
        Assert.Equal(20, v.VertexCount);
        // Takes the first drawn corner of each quad, six indices apart, which is the bottom left
        // one and so shows the quad's offset directly.
        var corners = Enumerable.Range(0, 5).Select(q => v.GetVertex(v.Indices[q * 6]).Position).ToList();
        // Sorting makes the order of the four copies irrelevant. Only the original's place
        // matters, and the next assertion requires it to be drawn last, on top.
        Assert.Equal([new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), Vector3.Zero], corners.OrderBy(c => c == Vector3.Zero ? 1 : 0).ThenBy(c => c.X).ThenBy(c => c.Y));
        Assert.Equal(Vector3.Zero, corners[^1]);
    }

    [Fact]
    public void ImageSubclassesPopulateTheirOwnMesh()
    {
        var triangle = _ui.Add<TriangleImage>("t", 0, 0, 10, 10);
        _ui.Frame();
        Assert.Equal(3, triangle.Vertices.VertexCount);
        // The count handed to the device must come from the overridden mesh, not from the usual
        // quad of six indices.
        Assert.Equal(3, _ui.Device.Draws.Single().Count);
    }

    [Fact]
    public void SlicedImagesKeepTheirCornersAndCanSkipTheCentre()
    {
        var texture = new Texture2D(30, 30);
        var image = _ui.Add<Image>("a", 0, 0, 300, 90);
        image.Sprite = new Sprite(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), new Vector4(10, 10, 10, 10), 100);
        image.Type = ImageType.Sliced;
        _ui.Frame();

        var v = image.Vertices;
        // Nine patches with four vertices of their own each. Leaving out the centre below removes
        // one patch, giving 32.
        Assert.Equal(36, v.VertexCount);
        var xs = v.Vertices.Select(x => x.Position.X).Distinct().Order().ToList();
        // The 10 pixel borders keep their size at both ends while the middle stretches from 10 to
        // 290. In the texture the same cuts lie at 10/30 and 20/30.
        Assert.Equal([0f, 10f, 290f, 300f], xs);
        var us = v.Vertices.Select(x => x.Uv0.X).Distinct().Order().ToList();
        Assert.Equal([0f, 1f / 3, 2f / 3, 1f], us);

        image.FillCenter = false;
        _ui.Frame();
        Assert.Equal(32, image.Vertices.VertexCount);
    }

    [Fact]
    public void TiledImagesRepeatTheSpriteAndCutTheLastTiles()
    {
        var image = _ui.Add<Image>("a", 0, 0, 100, 50);
        image.Sprite = new Sprite(new Texture2D(32, 32));
        image.Type = ImageType.Tiled;
        _ui.Frame();

        var v = image.Vertices;
        // 100 / 32 needs four columns and 50 / 32 needs two rows, with one quad per tile.
        Assert.Equal(4 * 2 * 4, v.VertexCount);
        // The largest x + y picks the top right corner of the last tile, which is cut to 100 - 96
        // = 4 by 50 - 32 = 18 pixels. Its texture coordinates stop at the same fractions, so the
        // tile is cropped and not squeezed.
        var last = Enumerable.Range(0, v.VertexCount).Select(v.GetVertex).MaxBy(x => x.Position.X + x.Position.Y);
        Assert.Equal(new Vector3(100, 50, 0), last.Position);
        Assert.Equal(4f / 32f, last.Uv0.X, 4);
        Assert.Equal(18f / 32f, last.Uv0.Y, 4);

        // With borders the corners stay put and the edges repeat their middle part.
        image.Sprite = new Sprite(new Texture2D(32, 32), new Rect(0, 0, 32, 32), Vector2.Zero, new Vector4(8, 8, 8, 8), 100);
        _ui.Frame();
        // Along the bottom edge the borders take 0..8 and 92..100. The 16 wide middle repeats from
        // 8 and its sixth piece is cut to 4, from 88 to 92.
        var xs = image.Vertices.Vertices.Where(p => p.Position.Y == 0).Select(p => p.Position.X).Distinct().Order();
        Assert.Equal([0f, 8f, 24f, 40f, 56f, 72f, 88f, 92f, 100f], xs);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f)]
    [InlineData(FillMethod.Radial90, 0, 0.5f)]
    [InlineData(FillMethod.Radial90, 2, 1f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f)]
    [InlineData(FillMethod.Radial180, 2, 0.5f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f)]
    [InlineData(FillMethod.Radial360, 1, 0.125f)]
    [InlineData(FillMethod.Radial360, 3, 0.75f)]
    public void FilledImagesCoverTheirAmountOfTheRect(FillMethod method, int origin, float amount)
    {
        var image = _ui.Add<Image>("a", 0, 0, 100, 100);
        image.Sprite = new Sprite(new Texture2D(10, 10));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        _ui.Frame();

        // On a square, these amounts sweep to a diagonal or an axis, where the covered area is the amount's share.
        Assert.Equal(amount * 10000f, Area(image.Vertices), 0);
        Assert.All(image.Vertices.Vertices, x =>
        {
            // Texture coordinates track position, so a partial fill reveals part of the sprite
            // instead of shrinking the whole sprite into the filled area.
            Assert.Equal(x.Position.X / 100f, x.Uv0.X, 4);
            Assert.Equal(x.Position.Y / 100f, x.Uv0.Y, 4);
        });
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteInsideTheRect()
    {
        var image = _ui.Add<Image>("a", 0, 0, 200, 100);
        // A central pivot puts x = 0 in the middle. The square sprite is limited by the height of
        // 100, so it spans -50 to 50 and leaves the sides empty.
        image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        image.Sprite = new Sprite(new Texture2D(50, 50));
        image.PreserveAspect = true;
        _ui.Frame();
        var xs = image.Vertices.Vertices.Select(v => v.Position.X).ToList();
        Assert.Equal(-50f, xs.Min());
        Assert.Equal(50f, xs.Max());
    }

    [Fact]
    public void NativeSizeFollowsTheSpritePixelsPerUnit()
    {
        var image = _ui.Add<Image>("a", 0, 0, 10, 10);
        image.Sprite = new Sprite(new Texture2D(64, 32), new Rect(0, 0, 64, 32), Vector2.Zero, Vector4.Zero, 50f);
        image.SetNativeSize();
        // At 50 pixels per unit the 64 x 32 sprite comes out at twice its pixel size. No frame is
        // run, so SetNativeSize must resize the rect at once.
        Assert.Equal(new Vector2(128, 64), image.RectTransform.Rect.Size);
    }

    [Fact]
    public void RawImagesDrawTheirTextureThroughTheUvRect()
    {
        var texture = new Texture2D(16, 16);
        var raw = _ui.Add<RawImage>("raw", 0, 0, 10, 10);
        raw.Texture = texture;
        raw.UvRect = new Rect(0.25f, 0.5f, 0.5f, 0.5f);
        _ui.Frame();

        Assert.Equal(new Vector4(0.25f, 0.5f, 0, 0), raw.Vertices.GetVertex(0).Uv0);
        // Vertex 2 is the top right corner, so it gets the far edge of the UV rect: 0.25 + 0.5 =
        // 0.75 and 0.5 + 0.5 = 1.
        Assert.Equal(new Vector4(0.75f, 1f, 0, 0), raw.Vertices.GetVertex(2).Uv0);
        Assert.Same(texture, _ui.Device.Draws.Single().Material.MainTexture);
    }

    /// <summary>
    /// Sums half the cross product of two edges per triangle. The absolute value makes winding
    /// irrelevant, but overlapping triangles would be counted twice.
    /// </summary>
    private static float Area(VertexBuilder v)
    {
        var area = 0f;
        for (var i = 0; i < v.IndexCount; i += 3)
        {
            var a = v.GetVertex(v.Indices[i]).Position;
            var b = v.GetVertex(v.Indices[i + 1]).Position;
            var c = v.GetVertex(v.Indices[i + 2]).Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }

        return area;
    }

    /// <summary>
    /// Moves each vertex 5 to the right. It checks its own enabled state, so that a disabled
    /// modifier leaves the mesh alone even if it is called.
    /// </summary>
    private sealed class ShiftModifier : Component, IMeshModifier
    {
        public void ModifyMesh(VertexBuilder builder)
        {
            if (!IsActiveAndEnabled)
            {
                return;
            }

            for (var i = 0; i < builder.VertexCount; i++)
            {
                var v = builder.GetVertex(i);
                v.Position.X += 5;
                builder.SetVertex(i, v);
            }
        }

        /// <summary>
        /// Without this the graphic would keep its already shifted mesh, since disabling the
        /// modifier changes nothing on the image itself. Does nothing when the object has no
        /// Graphic.
        /// </summary>
        protected override void OnDisable() => GetComponent<Graphic>()?.SetVerticesDirty();
    }

    /// <summary>
    /// Remembers the vertex count handed to it at the latest rebuild, 4 for a plain image.
    /// </summary>
    private sealed class CountModifier : Component, IMeshModifier
    {
        public int SeenVertices { get; private set; }

        public void ModifyMesh(VertexBuilder builder) => SeenVertices = builder.VertexCount;
    }

    /// <summary>
    /// Replaces the image's mesh with a single triangle and does not call the base method, so no
    /// quad is added.
    /// </summary>
    private sealed class TriangleImage : Image
    {
        protected override void PopulateMesh(VertexBuilder builder)
        {
            builder.AddVertex(Vector3.Zero, new Color32(255, 255, 255, 255), Vector2.Zero);
            builder.AddVertex(new Vector3(10, 0, 0), new Color32(255, 255, 255, 255), Vector2.UnitX);
            builder.AddVertex(new Vector3(0, 10, 0), new Color32(255, 255, 255, 255), new Vector2(0, 1));
            builder.AddTriangle(0, 1, 2);
        }
    }
}
