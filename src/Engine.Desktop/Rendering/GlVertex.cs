using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Maths;

namespace Engine.Desktop.Rendering;

/// <summary>One interleaved vertex as the GPU reads it; every mesh stream has a slot.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GlVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector4 Uv0;
    public Vector4 Uv1;
    public Vector4 Uv2;
    public Vector4 Uv3;
    public Vector3 Normal;
    public Vector4 Tangent;

    public static readonly int Size = Marshal.SizeOf<GlVertex>();

    /// <summary>Components, GL type, normalisation and byte offset of each stream.</summary>
    public static readonly (int Components, int Type, bool Normalized, int Offset)[] Layout =
    [
        (3, Gl.Float, false, 0),
        (4, Gl.UnsignedByte, true, 12),
        (4, Gl.Float, false, 16),
        (4, Gl.Float, false, 32),
        (4, Gl.Float, false, 48),
        (4, Gl.Float, false, 64),
        (3, Gl.Float, false, 80),
        (4, Gl.Float, false, 92),
    ];
}

