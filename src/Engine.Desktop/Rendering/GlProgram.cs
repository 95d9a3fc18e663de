using System.Text;
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

/// <summary>
/// A linked GL program for one shader pass, with the locations of its vertex inputs and the list of
/// its uniforms (name, type, location), so materials fill only what the program reads.
/// </summary>
internal sealed unsafe class GlProgram : IDisposable
{
    /// <summary>Vertex input names, in the order of <see cref="VertexStream"/>.</summary>
    public static readonly string[] AttributeNames =
    [
        "vertexPosition", "vertexColor", "vertexTexCoord", "vertexTexCoord1", "vertexTexCoord2", "vertexTexCoord3", "vertexNormal", "vertexTangent",
    ];

    private readonly int _context = Gl.Context;

    private GlProgram(uint id, BlendMode blend, bool depthTest)
    {
        Id = id;
        Blend = blend;
        DepthTest = depthTest;
        AttributeLocations = new int[AttributeNames.Length];
        for (var i = 0; i < AttributeNames.Length; i++)
        {
            AttributeLocations[i] = Locate(id, AttributeNames[i], attribute: true);
        }

        ReadsBasicStreamsOnly = true;
        for (var i = (int)VertexStream.Uv1; i < AttributeNames.Length; i++)
        {
            ReadsBasicStreamsOnly &= AttributeLocations[i] < 0;
        }

        int count;
        Gl.GetProgramiv(id, Gl.ActiveUniforms, &count);
        var uniforms = new List<GlUniform>(count);
        var buffer = stackalloc byte[256];
        var samplerUnit = 1;
        for (var i = 0; i < count; i++)
        {
            int length, size;
            uint type;
            Gl.GetActiveUniform(id, (uint)i, 256, &length, &size, &type, buffer);
            var name = Encoding.ASCII.GetString(buffer, length);
            if (name.EndsWith("[0]", StringComparison.Ordinal))
            {
                name = name[..^3];
            }

            var location = Locate(id, name, attribute: false);
            if (name == "mvp")
            {
                MvpLocation = location;
                continue;
            }

            var unit = 0;
            if (type == Gl.SamplerType2D)
            {
                unit = name == Material.MainTextureProperty ? 0 : samplerUnit++;
            }

            uniforms.Add(new GlUniform(name, type, location, unit));
        }

        Uniforms = uniforms;
        TextureUnits = samplerUnit;
    }

    public uint Id { get; private set; }

    public BlendMode Blend { get; }

    /// <summary>Whether the pass tests and writes depth.</summary>
    public bool DepthTest { get; }

    public int MvpLocation { get; } = -1;

    /// <summary>Location of each vertex stream's input, -1 when the program does not read it.</summary>
    public int[] AttributeLocations { get; }

    /// <summary>Whether the program reads nothing beyond position, colour and uv0, so its batches upload the small vertex.</summary>
    public bool ReadsBasicStreamsOnly { get; }

    public IReadOnlyList<GlUniform> Uniforms { get; }

    /// <summary>Texture units in use (main texture at 0, the rest after it).</summary>
    public int TextureUnits { get; }

    /// <summary>Compiles and links; null (with raylib's log line saying why) when the GLSL does not build.</summary>
    public static GlProgram? Compile(string vertex, string fragment, BlendMode blend, bool depthTest = false)
    {
        var vs = Encoding.UTF8.GetBytes(vertex + "\0");
        var fs = Encoding.UTF8.GetBytes(fragment + "\0");
        uint id;
        fixed (byte* v = vs)
        fixed (byte* f = fs)
        {
            id = Raylib_cs.Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        }

        return id == 0 || id == Raylib_cs.Rlgl.GetShaderIdDefault() ? null : new GlProgram(id, blend, depthTest);
    }

    public void Dispose()
    {
        if (Id != 0 && Gl.IsCurrent(_context))
        {
            Raylib_cs.Rlgl.UnloadShaderProgram(Id);
        }

        Id = 0;
    }

    private static int Locate(uint program, string name, bool attribute)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return attribute ? Gl.GetAttribLocation(program, p) : Gl.GetUniformLocation(program, p);
        }
    }
}
