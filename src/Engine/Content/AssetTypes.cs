namespace Engine.Content;

/// <summary>The asset type names a catalog entry can carry; each has a loader in <see cref="Loading.AssetLoaderRegistry"/>.</summary>
public static class AssetTypes
{
    public const string Prefab = "prefab";
    public const string Sprite = "sprite";
    public const string Texture = "texture";
    public const string Text = "text";
    public const string Audio = "audio";
    public const string Animation = "animation";
    public const string Skeleton = "skeleton";
    public const string Font = "font";
    public const string Material = "material";
    public const string Curve = "curve";
    public const string Compute = "compute";
    public const string Data = "data";
    public const string Timeline = "timeline";

    /// <summary>A data object of a game type: <c>{"type": ..., "fields": ...}</c>.</summary>
    public const string Object = "object";

    /// <summary>A mesh: positions, colours, uv, normals and triangle indices in JSON.</summary>
    public const string Mesh = "mesh";

    /// <summary>Every type the content builder accepts.</summary>
    public static IReadOnlySet<string> Known { get; } = new HashSet<string>(StringComparer.Ordinal)
    {
        Prefab, Sprite, Texture, Text, Audio, Animation, Skeleton, Font, Material, Curve, Compute, Data, Timeline, Object, Mesh,
    };
}
