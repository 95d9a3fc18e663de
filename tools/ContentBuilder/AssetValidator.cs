using System.Text.Json;
using Engine.Audio;
using Engine.Content;
using Engine.Content.Assets;
using Engine.Content.Formats;
using Engine.Content.Prefabs;
using Engine.Content.Serialization;
using Engine.Rendering;
using Engine.Text;

namespace ContentBuilder;

/// <summary>
/// Reads each asset the way the client will, so a broken file fails the build with its name
/// instead of failing a player's load. Prefabs get a structural check, and the components of
/// engine types with rules of their own get their fields checked (<see cref="PrefabFieldCheck"/>);
/// other component types live in the game, which the builder does not load.
/// </summary>
public static class AssetValidator
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Asset types whose JSON may name other assets as <c>{"$asset": "key"}</c>.</summary>
    private static readonly HashSet<string> ReferringTypes = new(StringComparer.Ordinal)
    {
        AssetTypes.Prefab, AssetTypes.Material, AssetTypes.Data, AssetTypes.Sprite, AssetTypes.Skeleton, AssetTypes.Timeline, AssetTypes.Object,
    };

    /// <summary>Whether the builder looks inside this asset for references to other assets.</summary>
    public static bool CanRefer(AssetAddress asset) =>
        ReferringTypes.Contains(asset.Type) && (asset.Type != AssetTypes.Sprite || IsJson(asset));

    /// <summary>
    /// What is wrong with the asset's bytes, or null when it reads. <paramref name="references"/>
    /// checks the kinds of the assets it names where its format says what they must be.
    /// </summary>
    public static string? Problem(AssetAddress asset, byte[] bytes, IAssetResolver? references = null)
    {
        try
        {
            Check(asset, bytes, references);
            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    private static void Check(AssetAddress asset, byte[] bytes, IAssetResolver? references)
    {
        var name = Path.GetFileName(asset.File).Split('.')[0];
        switch (asset.Type)
        {
            case AssetTypes.Prefab:
                CheckPrefab(bytes);
                break;
            case AssetTypes.Texture:
                Texture2D.FromImage(bytes);
                break;
            case AssetTypes.Sprite when IsJson(asset):
                using (var sprite = JsonDocument.Parse(bytes, JsonOptions))
                {
                    if (!sprite.RootElement.TryGetProperty("texture", out var texture) || !texture.TryGetProperty(FieldReader.AssetMember, out _))
                    {
                        throw new InvalidDataException("an atlas sprite needs \"texture\": {\"$asset\": \"key\"}");
                    }
                }

                break;
            case AssetTypes.Sprite:
                Texture2D.FromImage(bytes);
                break;
            case AssetTypes.Audio:
                AudioClip.Decode(name, bytes);
                break;
            case AssetTypes.Font:
                var face = asset.Settings is { ValueKind: JsonValueKind.Object } s && s.TryGetProperty("face", out var f) ? f.GetInt32() : 0;
                Font.FromBytes(bytes, name, face);
                break;
            case AssetTypes.Material:
                using (var material = JsonDocument.Parse(bytes, JsonOptions))
                {
                    if (!material.RootElement.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.String)
                    {
                        throw new InvalidDataException("a material needs \"shader\": \"name\"");
                    }
                }

                break;
            case AssetTypes.Curve:
                using (var curve = JsonDocument.Parse(bytes, JsonOptions))
                {
                    CurveJson.Read(curve.RootElement, "the curve");
                }

                break;
            case AssetTypes.Animation:
                AnimationClipJson.Read(bytes, name);
                break;
            case AssetTypes.Data:
                DataAsset.Parse(name, bytes);
                break;
            case AssetTypes.Skeleton:
                SkeletonDataJson.Read(bytes, name);
                break;
            case AssetTypes.Mesh:
                MeshJson.Read(bytes, name);
                break;
            case AssetTypes.Object:
                // The object's type lives in the game: its shape is checked, its fields are read by the client.
                using (var data = JsonDocument.Parse(bytes, JsonOptions))
                {
                    DataObjectJson.ReadShape(data.RootElement, name);
                }

                break;
            case AssetTypes.Timeline:
                // Marker types live in the game: those get a structural check of their fields.
                TimelineJson.Read(bytes, name, references, markerTypes: null);
                break;
        }
    }

    private static void CheckPrefab(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes, JsonOptions);
        var top = document.RootElement;
        if (top.ValueKind != JsonValueKind.Object
            || (top.TryGetProperty("version", out var version) && (version.ValueKind != JsonValueKind.Number || version.GetInt32() != Prefab.CurrentVersion))
            || !top.TryGetProperty("root", out var root) || root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"a prefab must be {{\"version\": {Prefab.CurrentVersion}, \"root\": {{...}}}}");
        }

        var problems = PrefabFieldCheck.Problems(root).ToList();
        if (problems.Count > 0)
        {
            throw new InvalidDataException(string.Join("; ", problems));
        }
    }

    private static bool IsJson(AssetAddress asset) => asset.File.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
}
