using System.Collections.Concurrent;

namespace Engine.Rendering;

/// <summary>
/// A shader found by name. Its GLSL comes from <see cref="Register"/> (the desktop platform's
/// built-in set, or content bringing its own); a name nobody registered still makes a shader, which
/// the device draws with its default program and reports once.
/// </summary>
public sealed class Shader
{
    private static readonly ConcurrentDictionary<string, Shader> ByName = new(StringComparer.Ordinal);

    private Shader(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The registered source, or null when none was registered under the name.</summary>
    public ShaderSource? Source { get; private set; }

    /// <summary>Grows when the source is replaced, so the device compiles again.</summary>
    public int Version { get; private set; }

    public int PassCount => Source?.Passes.Count ?? 1;

    public static Shader Find(string name) => ByName.GetOrAdd(name, static n => new Shader(n));

    public static Shader Register(ShaderSource source)
    {
        var shader = Find(source.Name);
        shader.Source = source;
        shader.Version++;
        return shader;
    }

    public static bool IsRegistered(string name) => ByName.TryGetValue(name, out var s) && s.Source is not null;

    public override string ToString() => Name;
}
