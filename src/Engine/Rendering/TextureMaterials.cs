namespace Engine.Rendering;

/// <summary>
/// Materials that draw one texture each: the base material itself for its own texture, else one
/// copy per base and texture, made again when the base changes. Drawers that share a base and a
/// texture so share one material, and the device batches them together.
/// </summary>
public sealed class TextureMaterials
{
    private readonly Dictionary<(int Material, int Texture), (Material Copy, int SourceVersion)> _copies = [];

    public Material For(Material material, Texture texture)
    {
        if (material.MainTexture == texture)
        {
            return material;
        }

        var key = (material.Id, texture.Id);
        if (!_copies.TryGetValue(key, out var entry) || entry.SourceVersion != material.Version)
        {
            var copy = new Material(material) { Name = $"{material.Name} + {texture.Name}" };
            copy.MainTexture = texture;
            entry = (copy, material.Version);
            _copies[key] = entry;
        }

        return entry.Copy;
    }
}
