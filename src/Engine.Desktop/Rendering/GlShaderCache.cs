/*
 * Compiles shader passes on demand and keeps the results until the shader's Version changes. Get
 * looks up the shader and pass, calls Build on a miss or a version change, and stores the outcome
 * even when it is null, so a broken shader is not recompiled on every request. A null result is
 * swapped for Fallback, which is built on first need and throws if it cannot be compiled.
 */
using Engine.Rendering;
using Engine.Services;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Compiled programs by shader and pass, rebuilt when a shader's source is replaced. A shader with
/// no source, or whose GLSL fails, draws with the default sprite program, reported once per name.
/// </summary>
internal sealed class GlShaderCache : IDisposable
{
    private readonly Dictionary<(Shader Shader, int Pass), (GlProgram? Program, int Version)> _programs = [];
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private GlProgram? _fallback;

    public GlProgram Fallback => _fallback ??= Build(Shader.Find(ShaderNames.Sprite), 0)
        ?? throw new InvalidOperationException("The default sprite shader does not compile on this GL.");

    public GlProgram Get(Shader shader, int pass)
    {
        if (_programs.TryGetValue((shader, pass), out var entry) && entry.Version == shader.Version)
        {
            return entry.Program ?? Fallback;
        }

        // After a miss the entry is empty and nothing is disposed; after a version change this
        // frees the old program, so callers should not hold a program across calls to Get.
        entry.Program?.Dispose();
        var program = Build(shader, pass);
        _programs[(shader, pass)] = (program, shader.Version);
        return program ?? Fallback;
    }

    public void Dispose()
    {
        foreach (var (program, _) in _programs.Values)
        {
            program?.Dispose();
        }

        _programs.Clear();
        _fallback?.Dispose();
        _fallback = null;
    }

    private GlProgram? Build(Shader shader, int pass)
    {
        var source = shader.Source;
        if (source is null || source.Passes.Count == 0)
        {
            Report(shader.Name, "has no registered source");
            return null;
        }

        // An out-of-range pass uses the nearest one: pass 3 of a two-pass shader compiles index 1.
        var p = source.Passes[Math.Clamp(pass, 0, source.Passes.Count - 1)];
        var program = GlProgram.Compile(p.Vertex ?? BuiltInShaders.DefaultVertex, p.Fragment ?? BuiltInShaders.DefaultFragment, p.Blend, p.DepthTest);
        if (program is null)
        {
            Report(shader.Name, $"pass {pass} does not compile (see the GL log above)");
        }

        return program;
    }

    private void Report(string name, string why)
    {
        // Add returns false for a name already seen, so later failures of that name, in another
        // pass or for another reason, stay silent.
        if (_reported.Add(name))
        {
            Log.Warning($"Shader '{name}' {why}; drawing with the default sprite shader.");
        }
    }
}
