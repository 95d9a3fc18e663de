/*
 * Feeds small sprite files straight to the shared loader registry, with a 32x16 texture as the
 * resolved dependency, so neither a build nor a client is needed. A null expectation means the
 * sprite must load; otherwise the error must name both the asset and the reason.
 */
using System.Text;
using Engine.Content;
using Engine.Content.Catalogs;
using Engine.Content.Loading;
using Engine.Rendering;

namespace Content.Tests;

/// <summary>Atlas sprites are checked against their texture when they load.</summary>
public sealed class SpriteLoaderTests
{
    /// <summary>
    /// The failing rects end at 24 + 16 = 40, past the width of 32, or have no width; the failing
    /// borders add up to 10 + 10 = 20 across a 16 wide rect.
    /// </summary>
    [Theory]
    [InlineData("""{"rect": [16, 0, 16, 16], "border": [4, 4, 4, 4]}""", null)]
    [InlineData("""{"rect": [24, 0, 16, 16]}""", "does not lie inside the 32x16 texture")]
    [InlineData("""{"rect": [0, 0, 0, 16]}""", "does not lie inside")]
    [InlineData("""{"rect": [0, 0, 16, 16], "border": [10, 0, 10, 0]}""", "do not fit the 16x16 rect")]
    [InlineData("""{"rect": [0, 0, 16, 16], "pixelsPerUnit": 0}""", "pixelsPerUnit")]
    public void Atlas_rect_and_borders_must_fit(string settings, string? expected)
    {
        // The replacement acts on each opening brace, so the settings may hold just one.
        var json = settings.Replace("{", """{"texture": {"$asset": "atlas"}, """, StringComparison.Ordinal);
        var entry = new CatalogEntry { Key = "ui/part", Type = AssetTypes.Sprite, Path = "ui/part.sprite.json" };
        var context = new AssetLoadContext(entry, Encoding.UTF8.GetBytes(json), new Dictionary<string, object> { ["atlas"] = new Texture2D(32, 16) });
        if (expected is null)
        {
            var sprite = Assert.IsType<Sprite>(AssetLoaderRegistry.Shared.Load(context));
            Assert.Equal(new Engine.Maths.Rect(16, 0, 16, 16), sprite.Rect);
            return;
        }

        var error = Assert.Throws<ContentException>(() => AssetLoaderRegistry.Shared.Load(context));
        Assert.Contains("'ui/part' (sprite) could not be read", error.Message);
        Assert.Contains(expected, error.Message);
    }
}
