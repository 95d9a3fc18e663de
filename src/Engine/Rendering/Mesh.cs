using System.Numerics;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// Vertex streams and triangle indices. The lists are kept and refilled rather than replaced, so a
/// mesh rebuilt each time something changes does not allocate once its lists have grown.
/// </summary>
public sealed class Mesh
{
    public List<Vector3> Positions { get; } = [];

    public List<Color32> Colors { get; } = [];

    public List<Vector4> Uv0 { get; } = [];

    public List<Vector4> Uv1 { get; } = [];

    public List<Vector4> Uv2 { get; } = [];

    public List<Vector4> Uv3 { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<Vector4> Tangents { get; } = [];

    public List<int> Indices { get; } = [];

    public string Name { get; set; } = string.Empty;

    public int VertexCount => Positions.Count;

    /// <summary>Grows on <see cref="MarkChanged"/>; devices upload again when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Empties every stream, keeping the lists' capacity.</summary>
    public void Clear()
    {
        Positions.Clear();
        Colors.Clear();
        Uv0.Clear();
        Uv1.Clear();
        Uv2.Clear();
        Uv3.Clear();
        Normals.Clear();
        Tangents.Clear();
        Indices.Clear();
        Version++;
    }

    public void MarkChanged() => Version++;

    /// <summary>Adds a quad from four corners (in order around it), with one colour and the UV rectangle.</summary>
    public void AddQuad(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3, Color32 color, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        var start = Positions.Count;
        Positions.Add(c0);
        Positions.Add(c1);
        Positions.Add(c2);
        Positions.Add(c3);
        for (var i = 0; i < 4; i++)
        {
            Colors.Add(color);
        }

        Uv0.Add(new Vector4(uv0, 0, 0));
        Uv0.Add(new Vector4(uv1, 0, 0));
        Uv0.Add(new Vector4(uv2, 0, 0));
        Uv0.Add(new Vector4(uv3, 0, 0));
        Indices.Add(start);
        Indices.Add(start + 1);
        Indices.Add(start + 2);
        Indices.Add(start + 2);
        Indices.Add(start + 3);
        Indices.Add(start);
        Version++;
    }
}
