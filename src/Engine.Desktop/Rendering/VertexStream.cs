namespace Engine.Desktop.Rendering;

/// <summary>The vertex streams of the renderer's interleaved vertex, in attribute order.</summary>
internal enum VertexStream
{
    Position,
    Color,
    Uv0,
    Uv1,
    Uv2,
    Uv3,
    Normal,
    Tangent,
}
