/*
 * Turns the raw bytes of each built-in asset type into its object. RegisterAll ties type names to
 * loaders, either a parser called directly or one of the private methods here, which also apply
 * manifest settings or look up referenced assets. AssetLoaderRegistry.Load calls them and wraps
 * whatever they throw in a ContentException naming the asset, so they throw plain exceptions and
 * need not catch parse errors. Referenced assets are loaded before a loader runs, so looking one
 * up never waits.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Audio;
using Engine.Content.Assets;
using Engine.Content.Formats;
using Engine.Content.Prefabs;
using Engine.Content.Serialization;
using Engine.Maths;
using Engine.Rendering;
using Engine.Text;

namespace Engine.Content.Loading;

/// <summary>The loaders of the kinds the content system knows itself.</summary>
internal static class BuiltInLoaders
{
    private static readonly JsonDocumentOptions JsonOptions = JsonFields.DocumentOptions;

    /// <summary>
    /// Registering a name again replaces its loader, so anything registered after this call
    /// overrides a built-in one. Loaders that need other assets receive the context as their
    /// resolver, or just its References, which do not hold the bytes.
    /// </summary>
    public static void RegisterAll(AssetLoaderRegistry registry)
    {
        registry.Register(AssetTypes.Prefab, c => Prefab.Parse(c.Name, c.Bytes, c));
        registry.Register(AssetTypes.Texture, LoadTexture);
        registry.Register(AssetTypes.Sprite, LoadSprite);
        registry.Register(AssetTypes.Text, c => new TextAsset(c.Name, c.Bytes));
        registry.Register(AssetTypes.Audio, c => AudioClip.Decode(c.Name, c.Bytes));
        registry.Register(AssetTypes.Font, LoadFont);
        registry.Register(AssetTypes.Material, LoadMaterial);
        registry.Register(AssetTypes.Curve, LoadCurve);
        registry.Register(AssetTypes.Animation, c => AnimationClipJson.Read(c.Bytes, c.Name));
        registry.Register(AssetTypes.Compute, c => new ComputeShaderAsset(c.Name, Encoding.UTF8.GetString(c.Bytes)));
        registry.Register(AssetTypes.Data, c => DataAsset.Parse(c.Name, c.Bytes, c.References));
        registry.Register(AssetTypes.Timeline, c => TimelineJson.Read(c.Bytes, c.Name, c, TypeRegistry.Find));
        registry.Register(AssetTypes.Mesh, c => MeshJson.Read(c.Bytes, c.Name));
        registry.Register(AssetTypes.Object, c => DataObjectJson.Read(c.Bytes, c.Name, c, TypeRegistry.Find));
        registry.Register(AssetTypes.Skeleton, c => SkeletonDataJson.Read(c.Bytes, c.Name, c.Reference<Texture2D>));
    }

    /// <summary>A font file, or one face of a collection (setting <c>face</c>); setting <c>name</c> renames it.</summary>
    private static Font LoadFont(AssetLoadContext c)
    {
        // Without the setting, face 0 is used, which also suits a file holding a single font. A
        // value that is not a whole number throws.
        var face = c.TryGetSetting("face", out var f) ? f.GetInt32() : 0;
        var name = c.TryGetSetting("name", out var n) ? n.GetString()! : c.Name;
        return Font.FromBytes(c.Bytes, name, face);
    }

    private static Texture2D LoadTexture(AssetLoadContext c)
    {
        var texture = Texture2D.FromImage(c.Bytes);
        texture.Name = c.Name;
        if (c.TryGetSetting("filter", out var filter))
        {
            // Letter case does not matter, but an unknown name throws, so a misspelt setting fails
            // the load instead of falling back to a default.
            texture.FilterMode = Enum.Parse<FilterMode>(filter.GetString()!, ignoreCase: true);
        }

        if (c.TryGetSetting("wrap", out var wrap))
        {
            texture.WrapMode = Enum.Parse<TextureWrapMode>(wrap.GetString()!, ignoreCase: true);
        }

        return texture;
    }

    /// <summary>
    /// A sprite is a PNG of its own, or a JSON description of a rectangle of an atlas texture
    /// (<c>{"texture": {"$asset": "key"}, "rect": [...]}</c>). Manifest settings fill in the rest.
    /// </summary>
    private static Sprite LoadSprite(AssetLoadContext c)
    {
        // The extension alone decides between the two forms. For an image the description is null,
        // which using accepts, and it otherwise stays open until the sprite is built because
        // Setting reads from it.
        using var description = c.Extension == "json" ? JsonDocument.Parse(c.Bytes, JsonOptions) : null;
        Texture2D texture;
        if (description is not null)
        {
            var reference = description.RootElement.GetProperty("texture").GetProperty(FieldReader.AssetMember).GetString()!;
            // The atlas must be among the entry's references and be a Texture2D; otherwise
            // ReferencedAssets throws. The sprite shares this texture, which keeps its own name.
            texture = c.Reference<Texture2D>(reference);
        }
        else
        {
            texture = Texture2D.FromImage(c.Bytes);
            texture.Name = c.Name;
        }

        // A member of the description wins over a manifest setting of the same name. If both give
        // a pivot, the description's is used; an image has only the manifest settings.
        bool Setting(string name, out JsonElement value)
        {
            if (description is not null && description.RootElement.TryGetProperty(name, out value))
            {
                return true;
            }

            return c.TryGetSetting(name, out value);
        }

        var rect = Setting("rect", out var r) ? JsonValues.Rect(r) : new Rect(0, 0, texture.Width, texture.Height);
        var pivot = Setting("pivot", out var p) ? JsonValues.Vector2(p) : new Vector2(0.5f, 0.5f);
        var border = Setting("border", out var b) ? JsonValues.Vector4(b) : Vector4.Zero;
        var pixelsPerUnit = Setting("pixelsPerUnit", out var ppu) ? ppu.GetSingle() : 100f;
        // Edges may touch the texture's border. In a texture 64 wide, a rect starting at 48 with
        // width 16 ends at 64 and passes; with width 17 it ends at 65 and is refused.
        if (rect.Width <= 0 || rect.Height <= 0 || rect.XMin < 0 || rect.YMin < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new InvalidDataException($"the rect {rect} does not lie inside the {texture.Width}x{texture.Height} texture.");
        }

        // X and Z share the width, Y and W the height. In a rect 32 wide, 16 and 16 just fit and
        // leave no middle, while 16 and 17 are refused.
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
        {
            throw new InvalidDataException($"the borders {border} do not fit the {rect.Width}x{rect.Height} rect.");
        }

        return new Sprite(texture, rect, pivot, border, pixelsPerUnit) { Name = c.Name };
    }

    private static Material LoadMaterial(AssetLoadContext c)
    {
        using var document = JsonDocument.Parse(c.Bytes, JsonOptions);
        var root = document.RootElement;
        // The shader is the one required member: GetProperty throws without it, while the queue
        // and the four sections may be missing.
        var material = new Material(root.GetProperty("shader").GetString()!) { Name = c.Name };
        if (root.TryGetProperty("renderQueue", out var queue))
        {
            material.RenderQueue = queue.GetInt32();
        }

        foreach (var (name, value) in Members(root, "floats"))
        {
            material.SetFloat(name, value.GetSingle());
        }

        foreach (var (name, value) in Members(root, "colors"))
        {
            material.SetColor(name, JsonValues.Color(value));
        }

        foreach (var (name, value) in Members(root, "vectors"))
        {
            material.SetVector(name, JsonValues.Vector4(value));
        }

        foreach (var (name, value) in Members(root, "textures"))
        {
            // Asked for as a plain object because either a texture or a sprite will do. A sprite
            // contributes its whole texture; its rect is not applied.
            var asset = c.ResolveAsset(value.GetProperty(FieldReader.AssetMember).GetString()!, typeof(object));
            material.SetTexture(name, asset as Texture ?? (asset as Sprite)?.Texture ?? throw new InvalidDataException($"'{name}' of material '{c.Key}' is no texture."));
        }

        return material;
    }

    private static Curve LoadCurve(AssetLoadContext c)
    {
        using var document = JsonDocument.Parse(c.Bytes, JsonOptions);
        return CurveJson.Read(document.RootElement, $"curve '{c.Key}'");
    }

    /// <summary>
    /// A missing section gives an empty sequence, but one that is not a JSON object throws. Values
    /// still point into the document, so they must be read before it is disposed.
    /// </summary>
    private static IEnumerable<(string Name, JsonElement Value)> Members(JsonElement root, string property) =>
        root.TryGetProperty(property, out var section) ? section.EnumerateObject().Select(p => (p.Name, p.Value)) : [];
}
