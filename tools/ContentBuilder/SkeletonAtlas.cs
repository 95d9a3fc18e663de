/*
 * Turns a skeleton and its loose images into atlas pages plus a rewritten skeleton document.
 * Expand drives it: ImagesOf lists the images and whether each may be trimmed, Load reads and
 * trims them, AtlasPacker places them, and Copy draws them onto the pages. Pages and skeleton then
 * join the result with their bytes in memory; the source files are only read. The lists of loaded
 * images and of places run in parallel, so index i means the same image in both.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>
/// Packs the images a skeleton's attachments name (PNG files in the folder of its "images" setting)
/// into atlas pages, and writes the skeleton with the atlas that says where each image went. Images
/// of image attachments are trimmed of their transparent border; mesh images keep their size, since
/// a mesh's texture coordinates may reach anywhere in its image. Each page becomes a texture asset
/// of its own, "KEY/pageN", in the skeleton's group, which the skeleton refers to.
/// </summary>
public static class SkeletonAtlas
{
    public const int DefaultPadding = 2;
    public const int DefaultMaxPageSize = 2048;

    /// <summary>
    /// Expects skeleton.File to be relative to root already, while imagesFolder is used as given.
    /// </summary>
    public static void Expand(AssetAddress skeleton, string imagesFolder, string root, AddressManifest result)
    {
        var where = $"skeleton '{skeleton.Key}' ({skeleton.File})";
        var source = Path.Combine(root, skeleton.File);
        if (!File.Exists(source))
        {
            // Left for the validator, which reports every missing file at once.
            result.Assets.Add(skeleton);
            return;
        }

        JsonObject document;
        try
        {
            // Parse returns null for a document that is just the literal null, which is the "is
            // empty" case. A file of zero bytes is a JsonException, and an array or a bare value
            // makes AsObject throw InvalidOperationException.
            document = JsonNode.Parse(File.ReadAllBytes(source), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })?.AsObject()
                ?? throw new BuildException($"{where} is empty.");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new BuildException($"{where} is not valid JSON: {e.Message}");
        }

        var padding = Setting(skeleton, "padding", DefaultPadding);
        var maxPageSize = Setting(skeleton, "maxPageSize", DefaultMaxPageSize);
        var images = ImagesOf(document);
        var loaded = images.Select(image => Load(image.Name, image.Trim, imagesFolder, where)).ToList();
        (List<(int Width, int Height)> Pages, (int Page, int X, int Y)[] Places) packing;
        try
        {
            packing = AtlasPacker.Pack([.. loaded.Select(l => (l.Trimmed.Width, l.Trimmed.Height))], padding, maxPageSize);
        }
        catch (ArgumentException e)
        {
            // Rethrown as a BuildException so that the message names the skeleton and the program
            // reports it as a failed build.
            throw new BuildException($"{where}: {e.Message}");
        }

        var pages = packing.Pages.Select(p => new Texture2D(p.Width, p.Height)).ToList();
        var regions = new JsonObject();
        for (var i = 0; i < loaded.Count; i++)
        {
            var (name, trimmed, offsetX, offsetY, width, height) = loaded[i];
            var (page, x, y) = packing.Places[i];
            Copy(trimmed, pages[page], x, y);
            // "rect" is the place on the page, "trim" the offset and full size before trimming. A
            // 64x64 image whose visible part is 20x40 at (10, 5), placed at (100, 0), gets rect
            // 100, 0, 20, 40 and trim 10, 5, 64, 64, enough to put it back where it was drawn.
            regions[name] = new JsonObject
            {
                ["page"] = page,
                ["rect"] = new JsonArray(x, y, trimmed.Width, trimmed.Height),
                ["trim"] = new JsonArray(offsetX, offsetY, width, height),
            };
        }

        var pageList = new JsonArray();
        // Folder plus the file name up to its first dot: chars/hero.skel.json gives chars/hero,
        // and so pages such as chars/hero.page0.png.
        var stem = skeleton.File[..^Path.GetFileName(skeleton.File).Length] + Path.GetFileName(skeleton.File).Split('.')[0];
        for (var i = 0; i < pages.Count; i++)
        {
            var key = $"{skeleton.Key}/page{i}";
            result.Assets.Add(new AssetAddress { Key = key, File = $"{stem}.page{i}.png", Type = AssetTypes.Texture, Group = skeleton.Group, GeneratedBytes = pages[i].EncodeToPng() });
            pageList.Add(new JsonObject { ["texture"] = new JsonObject { ["$asset"] = key }, ["size"] = new JsonArray(pages[i].Width, pages[i].Height) });
        }

        // Replaces an "atlas" member the source may already have, and must be set before the
        // document is serialized.
        document["atlas"] = new JsonObject { ["pages"] = pageList, ["regions"] = regions };
        skeleton.GeneratedBytes = JsonSerializer.SerializeToUtf8Bytes(document);
        result.Assets.Add(skeleton);
    }

    /// <summary>Every image the skins name, in name order, and whether it may be trimmed (no mesh uses it).</summary>
    private static List<(string Name, bool Trim)> ImagesOf(JsonObject document)
    {
        // Sorted so that the packer's input does not depend on the order of skins and slots in the
        // file.
        var images = new SortedDictionary<string, bool>(StringComparer.Ordinal);
        if (document["skins"] is not JsonObject skins)
        {
            return [];
        }

        foreach (var (_, skin) in skins)
        {
            foreach (var (_, slot) in skin as JsonObject ?? [])
            {
                foreach (var (attachmentName, attachment) in slot as JsonObject ?? [])
                {
                    // An attachment without a kind counts as an image. Kinds other than image and
                    // mesh are skipped, as they bring no picture to pack.
                    var kind = attachment?["kind"]?.GetValue<string>() ?? "image";
                    if (kind is not ("image" or "mesh"))
                    {
                        continue;
                    }

                    var image = attachment?["image"]?.GetValue<string>() ?? attachmentName;
                    // One mesh use is enough to forbid trimming, whatever the order: image then
                    // mesh gives true, then false; mesh then image gives false, and the stored
                    // false keeps it so.
                    images[image] = (!images.TryGetValue(image, out var trim) || trim) && kind == "image";
                }
            }
        }

        return [.. images.Select(p => (p.Key, p.Value))];
    }

    /// <summary>
    /// OffsetX and OffsetY say where the returned pixels sit in the full image, and Width and
    /// Height are the full size, not the trimmed one.
    /// </summary>
    private static (string Name, Texture2D Trimmed, int OffsetX, int OffsetY, int Width, int Height) Load(string name, bool trim, string folder, string where)
    {
        var path = Path.Combine(folder, name + ".png");
        if (!File.Exists(path))
        {
            throw new BuildException($"{where}: the image '{name}' ({path}) does not exist.");
        }

        Texture2D image;
        try
        {
            image = Texture2D.FromImage(File.ReadAllBytes(path));
        }
        catch (InvalidDataException)
        {
            throw new BuildException($"{where}: the image '{name}' ({path}) is not an image this engine can decode.");
        }

        if (!trim)
        {
            return (name, image, 0, 0, image.Width, image.Height);
        }

        var (x, y, w, h) = OpaqueBounds(image);
        var trimmed = new Texture2D(w, h);
        Copy(image, x, y, w, h, trimmed, 0, 0);
        return (name, trimmed, x, y, image.Width, image.Height);
    }

    /// <summary>The smallest rectangle holding every pixel that is not fully transparent; one pixel for an empty image.</summary>
    private static (int X, int Y, int Width, int Height) OpaqueBounds(Texture2D image)
    {
        var pixels = image.RawPixels;
        // The minimums start past the image and the maximums at -1, so the first visible pixel
        // sets all four, and a maxX still below 0 means none was found.
        int minX = image.Width, minY = image.Height, maxX = -1, maxY = -1;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                // Pixels take four bytes each, row after row; the fourth is alpha.
                if (pixels[(y * image.Width + x) * 4 + 3] != 0)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        // Both ends are inclusive, hence the + 1: columns 10 to 29 are 20 wide. A fully
        // transparent image keeps one pixel so that it still has a size and a region.
        return maxX < 0 ? (0, 0, 1, 1) : (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    private static void Copy(Texture2D source, Texture2D page, int x, int y) => Copy(source, 0, 0, source.Width, source.Height, page, x, y);

    private static void Copy(Texture2D source, int sx, int sy, int w, int h, Texture2D target, int tx, int ty)
    {
        for (var row = 0; row < h; row++)
        {
            // Goes row by row because source and target differ in width. Offsets are in bytes: x
            // 3, y 2 on a page 256 wide starts at (2 * 256 + 3) * 4 = 2060. The rectangle must fit
            // both textures, as one too wide would run on into the next row.
            Buffer.BlockCopy(source.RawPixels, ((sy + row) * source.Width + sx) * 4, target.RawPixels, ((ty + row) * target.Width + tx) * 4, w * 4);
        }
    }

    /// <summary>
    /// A missing, negative or fractional number gives the fallback, so a padding of -1 becomes 2,
    /// while 0 is kept.
    /// </summary>
    private static int Setting(AssetAddress asset, string name, int fallback) =>
        asset.Settings is { ValueKind: JsonValueKind.Object } s && s.TryGetProperty(name, out var v) && v.TryGetInt32(out var i) && i >= 0 ? i : fallback;
}
