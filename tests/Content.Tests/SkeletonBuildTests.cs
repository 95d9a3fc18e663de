/*
 * Checks what the content builder makes of a skeleton and its images. Each test writes a two-image
 * hero with WriteHero, rebuilds the content folder, then looks at the catalog, at the assets a
 * headless client loads from the build, or at the message of the failed build. WriteHero replaces
 * the manifest that the folder was first built with, so it has to run before Build. xUnit creates
 * the class anew for each case and disposes it afterwards, so no case sees another's folder.
 */
using Content.Tests.Support;
using ContentBuilder;
using Engine.Maths;
using Engine.Rendering;
using Engine.Skeletal;

namespace Content.Tests;

/// <summary>The builder packs a skeleton's images into atlas pages that the skeleton loads with.</summary>
public sealed class SkeletonBuildTests : IDisposable
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);

    /// <summary>
    /// The blade mesh names its image, sword, explicitly, while the body attachment names none and
    /// is served by body.png. The broken-skeleton cases edit this text by exact string replacement,
    /// so a change of spacing or numbers here can leave a replacement without effect.
    /// </summary>
    private const string Skeleton = """
        {
          "bones": [ { "name": "root" }, { "name": "hand", "parent": "root", "position": [0, 20] } ],
          "slots": [
            { "name": "body", "bone": "root", "attachment": "body" },
            { "name": "blade", "bone": "hand", "attachment": "blade" }
          ],
          "skins": { "default": {
            "body": { "body": {} },
            "blade": { "blade": { "kind": "mesh", "image": "sword", "vertices": [[0, 0, 0, 0], [8, 0, 1, 0], [8, 8, 1, 1]], "triangles": [0, 1, 2] } }
          } },
          "animations": { "swing": { "bones": { "hand": { "rotation": [[0, 0], [0.5, -90, [0.25, 0, 0.75, 1]]] } } } }
        }
        """;

    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Images_are_trimmed_and_packed_with_padding_into_pages_the_skeleton_loads_with()
    {
        WriteHero(Skeleton);
        _content.Build();
        Assert.Contains(_content.Result.Catalog.Entries, e => e.Key == "hero/skeleton/page0" && e.Type == "texture");

        using var client = new ClientHarness(_content);
        Assert.True(client.Wait(client.Content.Initialize()).Succeeded);
        var op = client.Wait(client.Content.LoadAsset<SkeletonData>("hero/skeleton"));
        Assert.True(op.Succeeded, op.Error);
        var data = op.Result!;
        var page = Assert.Single(data.Pages);
        var texture = page.Texture!;

        // The body's opaque 10x10 block sits 4 from the left and 6 from the bottom of its 20x30 image.
        var body = ((ImageAttachment)new Skeleton(data).FindSlot("body")!.Attachment!).Region!;
        Assert.Equal((10, 10, 4, 6, 20, 30), (body.Width, body.Height, body.OffsetX, body.OffsetY, body.OriginalWidth, body.OriginalHeight));
        Assert.Equal(Red, texture.GetPixel(body.X + 5, body.Y + 5));

        // A mesh image keeps its whole size, transparent border and all.
        var sword = ((MeshAttachment)new Skeleton(data).FindSlot("blade")!.Attachment!).Region!;
        Assert.Equal((8, 8, 0, 0), (sword.Width, sword.Height, sword.OffsetX, sword.OffsetY));
        // The sword has one drawn pixel, at (1, 1). Finding it at the same offset inside the
        // region shows that nothing was cut off to its left or below it.
        Assert.Equal(Green, texture.GetPixel(sword.X + 1, sword.Y + 1));

        // Images never touch: the padding lies between them and around the page's edge.
        var a = new Rect(body.X, body.Y, body.Width, body.Height);
        var b = new Rect(sword.X, sword.Y, sword.Width, sword.Height);
        // The body's rect grows by 2 on each side, so 10x10 becomes 14x14, and an overlap with the
        // sword would mean a gap of less than the padding.
        Assert.False(new Rect(a.X - 2, a.Y - 2, a.Width + 4, a.Height + 4).Overlaps(b));
        Assert.True(Math.Min(body.X, sword.X) >= 2 && Math.Min(body.Y, sword.Y) >= 2);
    }

    [Fact]
    public void Rebuilding_an_unchanged_skeleton_gives_the_same_bundle()
    {
        WriteHero(Skeleton);
        var first = _content.Build().Catalog.Bundles.Single(b => b.Group == "hero").Sha256;
        var second = _content.Build(newKey: false).Catalog.Bundles.Single(b => b.Group == "hero").Sha256;
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("bone", "asset 'hero/skeleton' (hero/hero.skeleton.json) is not a readable skeleton: slot 'blade': there is no bone 'arm'")]
    [InlineData("image", "skeleton 'hero/skeleton' (hero/hero.skeleton.json): the image 'shield'")]
    [InlineData("timeline", "animation 'swing', bone 'hand' rotation key 2: the curve's x values must lie within 0..1")]
    public void A_broken_skeleton_fails_the_build_naming_the_file_and_the_item(string fault, string expected)
    {
        // Each fault breaks one reference or value and leaves the JSON well formed. The timeline
        // case turns the rotation keys into [0, 0], [0.5, -90] and [1, 0, curve]; the curve's
        // first x is 2, outside 0..1, and the message counts keys from zero, hence key 2.
        var json = fault switch
        {
            "bone" => Skeleton.Replace("\"bone\": \"hand\"", "\"bone\": \"arm\"", StringComparison.Ordinal),
            "image" => Skeleton.Replace("\"image\": \"sword\"", "\"image\": \"shield\"", StringComparison.Ordinal),
            _ => Skeleton.Replace("[0.5, -90, [0.25, 0, 0.75, 1]]", "[0.5, -90], [1, 0, [2, 0, 1, 1]]", StringComparison.Ordinal),
        };
        WriteHero(json);
        var error = Assert.Throws<BuildException>(() => _content.Build());
        Assert.Contains(expected, error.Message);
    }

    private void WriteHero(string skeleton)
    {
        var body = new Texture2D(20, 30);
        // Filling rows 6 to 15 and columns 4 to 13 gives the 10x10 block at offset (4, 6) that the
        // packing test expects after trimming.
        for (var y = 6; y < 16; y++)
        {
            for (var x = 4; x < 14; x++)
            {
                body.SetPixel(x, y, Red);
            }
        }

        var sword = new Texture2D(8, 8);
        sword.SetPixel(1, 1, Green);
        _content.Write("hero/images/body.png", body.EncodeToPng());
        _content.Write("hero/images/sword.png", sword.EncodeToPng());
        _content.Write("hero/hero.skeleton.json", skeleton);
        _content.WriteManifest(new
        {
            groups = new[] { new { name = "hero", builtIn = true } },
            assets = new[] { ContentFolder.Asset("hero/skeleton", "hero/hero.skeleton.json", "skeleton", "hero", settings: new { images = "hero/images", padding = 2 }) },
        });
    }
}
