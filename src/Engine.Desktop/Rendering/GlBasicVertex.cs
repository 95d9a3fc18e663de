using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Maths;

namespace Engine.Desktop.Rendering;

/// <summary>The vertex of programs that read only position, colour and uv0: a third of the full one to fill and upload.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GlBasicVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector4 Uv0;

    public static readonly int Size = Marshal.SizeOf<GlBasicVertex>();

    public static readonly (int Components, int Type, bool Normalized, int Offset)[] Layout =
    [
        (3, Gl.Float, false, 0),
        (4, Gl.UnsignedByte, true, 12),
        (4, Gl.Float, false, 16),
    ];
}
