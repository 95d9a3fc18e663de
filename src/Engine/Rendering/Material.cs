/*
 * Holds a shader reference and three tables of property values keyed by name: floats, vectors and
 * textures. Ints are stored as floats and colours as vectors, so SetInt and SetFloat under one
 * name overwrite each other. The typed setters all end in SetFloat, SetVector or SetTexture, which
 * raise Version; assigning Shader, Name or RenderQueue does not.
 */
using System.Numerics;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>A shader by name plus the values of its properties.</summary>
public sealed class Material
{
    public const string MainTextureProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    /// <summary>
    /// Ordinal keys are case-sensitive: "_Color" and "_color" are separate entries.
    /// </summary>
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private static int _nextId;

    public Material(Shader shader)
    {
        Shader = shader;
        // The atomic increment gives materials created on different threads distinct ids, the
        // first being 1. Copies chain through here and get their own.
        Id = Interlocked.Increment(ref _nextId);
    }

    public Material(string shaderName)
        : this(Shader.Find(shaderName))
    {
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
        : this(source.Shader)
    {
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        // Filling the tables directly bypasses the setters, so a copy starts at Version 0 whatever
        // the source's was. Textures are copied by reference and stay shared.
        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }

        foreach (var (k, v) in source._vectors)
        {
            _vectors[k] = v;
        }

        foreach (var (k, v) in source._textures)
        {
            _textures[k] = v;
        }
    }

    public int Id { get; }

    public string Name { get; set; } = string.Empty;

    public Shader Shader { get; set; }

    public int RenderQueue { get; set; } = 3000;

    /// <summary>Grows on every property change; devices re-upload uniforms when it moves.</summary>
    public int Version { get; private set; }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Color Color
    {
        // Reads white until a colour is set, while HasProperty still returns false.
        get => GetColor(ColorProperty, Color.White);
        set => SetColor(ColorProperty, value);
    }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        // Rises even when the stored value is unchanged.
        Version++;
    }

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetInt(string name, int value) => SetFloat(name, value);

    /// <summary>
    /// The cast drops the fraction, so 2.9 reads as 2. Floats hold integers exactly only up to
    /// 16777216; 16777217 set through SetInt comes back as 16777216.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetColor(string name, Color value) => SetVector(name, value);

    public Color GetColor(string name, Color fallback = default) => _vectors.TryGetValue(name, out var v) ? v : fallback;

    public void SetTexture(string name, Texture? value)
    {
        // Null is stored, not removed: HasProperty then returns true while GetTexture returns
        // null, as for an unknown name.
        _textures[name] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public override string ToString() => $"Material '{Name}' ({Shader.Name})";
}
