using System.Numerics;
using Engine.Maths;

namespace Engine.UI;

/// <summary>
/// The vertices and triangle indices a graphic produces before they reach its canvas. Quads are four
/// vertices with the triangles (0, 1, 2) and (2, 3, 0); the triangle stream lists each triangle's
/// vertices in turn, six entries per quad: q0, q1, q2, q2, q3, q0. Images emit quads from the
/// bottom-left corner clockwise, text glyphs from the top-left corner clockwise.
/// </summary>
public sealed class VertexBuilder
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];

    public int VertexCount => _vertices.Count;

    /// <summary>Number of triangle indices (three per triangle).</summary>
    public int IndexCount => _indices.Count;

    public IReadOnlyList<UIVertex> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public UIVertex GetVertex(int index) => _vertices[index];

    public void SetVertex(int index, UIVertex vertex) => _vertices[index] = vertex;

    public void AddVertex(UIVertex vertex) => _vertices.Add(vertex);

    public void AddVertex(Vector3 position, Color32 color, Vector2 uv0) => _vertices.Add(new UIVertex(position, color, uv0));

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds four vertices in order around the quad and its two triangles.</summary>
    public void AddQuad(UIVertex v0, UIVertex v1, UIVertex v2, UIVertex v3)
    {
        var start = _vertices.Count;
        _vertices.Add(v0);
        _vertices.Add(v1);
        _vertices.Add(v2);
        _vertices.Add(v3);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>An axis-aligned quad from bottom-left clockwise, with the UV rectangle (min, max).</summary>
    public void AddRectQuad(Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax) =>
        AddQuad(
            new UIVertex(new Vector3(min.X, min.Y, 0), color, uvMin),
            new UIVertex(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y)),
            new UIVertex(new Vector3(max.X, max.Y, 0), color, uvMax),
            new UIVertex(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y)));

    /// <summary>Fills the list with every triangle's vertices in turn (three entries per triangle).</summary>
    public void GetTriangleStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (var i in _indices)
        {
            stream.Add(_vertices[i]);
        }
    }

    /// <summary>Replaces the contents with a triangle stream (three entries per triangle).</summary>
    public void SetTriangleStream(List<UIVertex> stream)
    {
        Clear();
        AddTriangleStream(stream);
    }

    public void AddTriangleStream(List<UIVertex> stream)
    {
        if (stream.Count % 3 != 0)
        {
            throw new ArgumentException("A triangle stream holds three vertices per triangle.", nameof(stream));
        }

        foreach (var v in stream)
        {
            _indices.Add(_vertices.Count);
            _vertices.Add(v);
        }
    }
}
