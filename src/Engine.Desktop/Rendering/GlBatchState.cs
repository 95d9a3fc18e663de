/*
 * Snapshots a program, a material's values and its textures, and replays them to GL when the batch
 * is drawn. GlRenderDevice asks Matches for a mesh draw; on a mismatch it first draws what is
 * pending, then calls Capture. Apply may run several times per Capture, as a full vertex buffer is
 * drawn without ending the batch.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

/// <summary>
/// What one batch draws with: the program and the material's values as they were when the batch
/// began (a material changed later starts a new batch and does not repaint the earlier draws).
/// </summary>
internal sealed unsafe class GlBatchState
{
    private const string TexelSizeProperty = "_MainTex_TexelSize";

    /// <summary>
    /// Parallel to Program.Uniforms by index; smaller types use the leading components. The array
    /// only grows, so entries past the uniform count may be stale and are not read.
    /// </summary>
    private Vector4[] _values = new Vector4[16];
    /// <summary>
    /// Indexed by texture unit, with the main texture at 0.
    /// </summary>
    private Texture?[] _textures = new Texture?[4];
    private int _materialVersion;
    private int _mainTextureVersion;

    public GlProgram? Program { get; private set; }

    public Material? Material { get; private set; }

    public Texture? MainTexture { get; private set; }

    /// <summary>
    /// Versions catch changes made in place, which the references alone would miss. After Reset,
    /// Program is null and nothing matches.
    /// </summary>
    public bool Matches(GlProgram program, Material material, Texture? mainTexture) =>
        ReferenceEquals(program, Program) && ReferenceEquals(material, Material) && material.Version == _materialVersion
        && ReferenceEquals(mainTexture, MainTexture) && (mainTexture?.Version ?? 0) == _mainTextureVersion;

    public void Capture(GlProgram program, Material material, Texture? mainTexture)
    {
        Program = program;
        Material = material;
        MainTexture = mainTexture;
        _materialVersion = material.Version;
        _mainTextureVersion = mainTexture?.Version ?? 0;
        var uniforms = program.Uniforms;
        if (_values.Length < uniforms.Count)
        {
            _values = new Vector4[uniforms.Count];
        }

        if (_textures.Length < program.TextureUnits)
        {
            _textures = new Texture?[program.TextureUnits];
        }

        Array.Clear(_textures);
        // Comes from the argument, not the material, because Blit draws its source texture with
        // another material.
        _textures[0] = mainTexture;
        for (var i = 0; i < uniforms.Count; i++)
        {
            var u = uniforms[i];
            if (u.Type == Gl.SamplerType2D)
            {
                if (u.Unit > 0)
                {
                    _textures[u.Unit] = material.GetTexture(u.Name);
                }
            }
            else if (u.Name == TexelSizeProperty)
            {
                // A 256 x 128 texture gives (1/256, 1/128, 256, 128). Without one, all ones fit
                // the 1 x 1 white texture bound instead.
                _values[i] = mainTexture is null ? Vector4.One : new Vector4(1f / mainTexture.Width, 1f / mainTexture.Height, mainTexture.Width, mainTexture.Height);
            }
            else if (u.Type is Gl.FloatType or Gl.IntType)
            {
                // Integers are held as floats too; Apply truncates them, so 2.9 is sent as 2.
                _values[i] = new Vector4(material.GetFloat(u.Name), 0, 0, 0);
            }
            else
            {
                _values[i] = u.Name == Material.ColorProperty ? (Vector4)material.Color : material.GetVector(u.Name);
            }
        }
    }

    /// <summary>Binds the program, its uniforms and textures for the draw.</summary>
    public void Apply(in Matrix4x4 viewProjection, Action<int, Texture?> bindTexture)
    {
        var program = Program!;
        Gl.UseProgram(program.Id);
        if (program.MvpLocation >= 0)
        {
            var m = viewProjection;
            // The pointer needs a local copy, since an "in" parameter has no fixed address.
            Gl.UniformMatrix4fv(program.MvpLocation, 1, 0, (float*)&m);
        }

        var uniforms = program.Uniforms;
        // Pinned because GL reads the values through raw pointers.
        fixed (Vector4* values = _values)
        {
            for (var i = 0; i < uniforms.Count; i++)
            {
                var u = uniforms[i];
                var v = (float*)(values + i);
                switch (u.Type)
                {
                    case Gl.SamplerType2D:
                        Gl.Uniform1i(u.Location, u.Unit);
                        break;
                    case Gl.FloatType:
                        Gl.Uniform1fv(u.Location, 1, v);
                        break;
                    case Gl.IntType:
                        Gl.Uniform1i(u.Location, (int)*v);
                        break;
                    case Gl.FloatVec2:
                        Gl.Uniform2fv(u.Location, 1, v);
                        break;
                    case Gl.FloatVec3:
                        Gl.Uniform3fv(u.Location, 1, v);
                        break;
                    case Gl.FloatVec4:
                        Gl.Uniform4fv(u.Location, 1, v);
                        break;
                }
            }
        }

        // Counting down binds unit 0 last, which leaves it the active unit.
        for (var unit = program.TextureUnits - 1; unit >= 0; unit--)
        {
            bindTexture(unit, _textures[unit]);
        }
    }

    /// <summary>
    /// Drops the references so a finished batch does not keep its material and textures alive.
    /// </summary>
    public void Reset()
    {
        Program = null;
        Material = null;
        MainTexture = null;
        Array.Clear(_textures);
    }
}
