namespace Engine.Rendering;

/// <summary>
/// Float values a renderer puts over its shared material's, so objects sharing one material can
/// still differ in a few values without a material copy each.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public bool IsEmpty => _floats.Count == 0;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public void Clear() => _floats.Clear();
}
