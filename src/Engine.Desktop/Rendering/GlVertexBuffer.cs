/*
 * Gathers slices of meshes in CPU arrays and draws them as one indexed triangle batch. The
 * expected order is to set Basic while empty, ask Fits before each Add, and finish with Draw,
 * which uploads, connects the vertex streams to the program, draws and resets the counts. Add and
 * Draw both choose the vertex array by Basic, so changing it in mid-batch would draw from the
 * wrong array. The arrays and GL buffers are allocated once at full capacity and reused by later
 * batches.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Vertices and indices gathered on the CPU for one batch, moved into world space as they arrive,
/// then sent to the GPU in one upload and one draw.
/// </summary>
internal sealed unsafe class GlVertexBuffer : IDisposable
{
    // Below 65,536 vertices, so 16-bit indices reach them all: half the index upload of 32-bit ones.
    public const int VertexCapacity = 32768;
    /// <summary>
    /// This is 98,304 indices, three per vertex. Quads with 4 vertices and 6 indices run out of
    /// vertices first: 8,192 quads use just 49,152 indices.
    /// </summary>
    public const int IndexCapacity = VertexCapacity * 3;

    private static readonly Color32 White = new(255, 255, 255, 255);
    private readonly GlVertex[] _vertices = new GlVertex[VertexCapacity];
    private readonly GlBasicVertex[] _basicVertices = new GlBasicVertex[VertexCapacity];
    private readonly ushort[] _indices = new ushort[IndexCapacity];
    private readonly int _context = Gl.Context;
    private uint _vao;
    private uint _vbo;
    private uint _ebo;

    public GlVertexBuffer()
    {
        uint vao, vbo, ebo;
        Gl.GenVertexArrays(1, &vao);
        Gl.GenBuffers(1, &vbo);
        Gl.GenBuffers(1, &ebo);
        _vao = vao;
        _vbo = vbo;
        _ebo = ebo;
        Gl.BindVertexArray(vao);
        Gl.BindBuffer(Gl.ArrayBuffer, vbo);
        // Sized for the full vertex: 32,768 x 108 bytes = 3,538,944. Basic batches share this
        // storage, so a GlBasicVertex must not be larger than 108 bytes.
        Gl.BufferData(Gl.ArrayBuffer, VertexCapacity * GlVertex.Size, null, Gl.StreamDraw);
        Gl.BindBuffer(Gl.ElementArrayBuffer, ebo);
        Gl.BufferData(Gl.ElementArrayBuffer, IndexCapacity * sizeof(ushort), null, Gl.StreamDraw);
        // The element buffer binding is part of the vertex array, so unbinding keeps later index
        // buffer binds from altering it.
        Gl.BindVertexArray(0);
    }

    public int VertexCount { get; private set; }

    /// <summary>Whether the batch gathers <see cref="GlBasicVertex"/>es; set while the buffer is empty, when a batch begins.</summary>
    public bool Basic { get; set; }

    public int IndexCount { get; private set; }

    /// <summary>Draw calls sent to the GPU since the counter was last reset (the benchmark reads it).</summary>
    public int DrawCalls { get; set; }

    /// <summary>
    /// Filling the buffer exactly is allowed. A slice of more than 32,768 vertices does not fit
    /// even when the buffer is empty, so flushing first cannot help it.
    /// </summary>
    public bool Fits(int vertices, int indices) => VertexCount + vertices <= VertexCapacity && IndexCount + indices <= IndexCapacity;

    /// <summary>Adds the vertices [first, first + vertexCount) of a mesh and the indices that refer to them.</summary>
    public void Add(Mesh mesh, in Matrix4x4 model, int first, int vertexCount, int indexStart, int indexCount)
    {
        var baseVertex = VertexCount;
        var identity = model.IsIdentity;
        // Spans over the lists skip their per-item checks; this loop runs for every vertex drawn.
        var positions = CollectionsMarshal.AsSpan(mesh.Positions);
        var colors = CollectionsMarshal.AsSpan(mesh.Colors);
        var uv0 = CollectionsMarshal.AsSpan(mesh.Uv0);
        if (Basic)
        {
            // AsSpan throws if the slice passes the array's end, before a vertex is written or a
            // count moves.
            var basic = _basicVertices.AsSpan(baseVertex, vertexCount);
            for (var i = 0; i < basic.Length; i++)
            {
                var v = first + i;
                ref var o = ref basic[i];
                o.Position = identity ? positions[v] : Vector3.Transform(positions[v], model);
                // Streams may be shorter than Positions: a vertex without a colour becomes white
                // and one without a UV gets zero. Positions itself must cover the whole slice.
                o.Color = v < colors.Length ? colors[v] : White;
                o.Uv0 = v < uv0.Length ? uv0[v] : default;
            }
        }
        else
        {
            AddFull(mesh, model, identity, first, vertexCount, baseVertex);
        }

        var indices = CollectionsMarshal.AsSpan(mesh.Indices);
        // Mesh indices count from the mesh's first vertex, batch indices from the batch's. With
        // first = 8 and baseVertex = 100 the shift is 92, so mesh index 10 becomes 102; in an
        // empty batch the shift is -8 and it becomes 2. Indices must refer to the slice, or they
        // land outside the vertices copied here.
        var shift = baseVertex - first;
        for (var i = 0; i < indexCount; i++)
        {
            _indices[IndexCount + i] = (ushort)(indices[indexStart + i] + shift);
        }

        VertexCount += vertexCount;
        IndexCount += indexCount;
    }

    /// <summary>Uploads and draws what was gathered with the bound program, then empties the buffer.</summary>
    public void Draw(GlProgram program)
    {
        // Vertices without indices draw nothing, so they are discarded without touching GL or
        // DrawCalls.
        if (IndexCount == 0)
        {
            VertexCount = 0;
            return;
        }

        // The vertex array comes first because it records the element buffer and attribute
        // bindings made after it.
        Gl.BindVertexArray(_vao);
        Gl.BindBuffer(Gl.ArrayBuffer, _vbo);
        Gl.BindBuffer(Gl.ElementArrayBuffer, _ebo);
        if (Basic)
        {
            fixed (GlBasicVertex* v = _basicVertices)
            {
                // Just the filled front of the array is sent, not its whole capacity.
                Gl.BufferSubData(Gl.ArrayBuffer, 0, VertexCount * GlBasicVertex.Size, v);
            }
        }
        else
        {
            fixed (GlVertex* v = _vertices)
            {
                Gl.BufferSubData(Gl.ArrayBuffer, 0, VertexCount * GlVertex.Size, v);
            }
        }

        fixed (ushort* ix = _indices)
        {
            Gl.BufferSubData(Gl.ElementArrayBuffer, 0, IndexCount * sizeof(ushort), ix);
        }

        var locations = program.AttributeLocations;
        var layout = Basic ? GlBasicVertex.Layout : GlVertex.Layout;
        var stride = Basic ? GlBasicVertex.Size : GlVertex.Size;
        for (var s = 0; s < layout.Length; s++)
        {
            // Slot s must mean the same stream in the layout and in the program's locations. A
            // negative location means the program does not take that stream, so it is skipped.
            var location = locations[s];
            if (location < 0)
            {
                continue;
            }

            var (components, type, normalized, offset) = layout[s];
            Gl.EnableVertexAttribArray((uint)location);
            // The pointer refers to the array buffer bound now, with offset counted in bytes from
            // its start. Normalised bytes reach the shader as 0 to 1, so a colour byte of 255
            // reads as 1.0.
            Gl.VertexAttribPointer((uint)location, components, (uint)type, normalized ? (byte)1 : (byte)0, stride, offset);
        }

        Gl.DrawElements(Gl.Triangles, IndexCount, Gl.UnsignedShort, 0);
        DrawCalls++;
        // The vertex array is shared by successive programs, so attributes left enabled would
        // carry over to one with different locations.
        for (var s = 0; s < locations.Length; s++)
        {
            if (locations[s] >= 0)
            {
                Gl.DisableVertexAttribArray((uint)locations[s]);
            }
        }

        Gl.BindVertexArray(0);
        // Resetting the counts is enough to empty the buffer; old array contents stay until
        // overwritten.
        VertexCount = 0;
        IndexCount = 0;
    }

    public void Dispose()
    {
        // Deletes only under the creating context, and the zeroed names below make a repeated call
        // do nothing.
        if (Gl.IsCurrent(_context) && _vao != 0)
        {
            uint vao = _vao, vbo = _vbo, ebo = _ebo;
            Gl.DeleteVertexArrays(1, &vao);
            Gl.DeleteBuffers(1, &vbo);
            Gl.DeleteBuffers(1, &ebo);
        }

        _vao = _vbo = _ebo = 0;
    }

    /// <summary>
    /// Fills the full-format vertices only; Add still writes the indices and advances the counts.
    /// Each field of a vertex must be assigned, since the array still holds data from earlier
    /// batches.
    /// </summary>
    private void AddFull(Mesh mesh, in Matrix4x4 model, bool identity, int first, int vertexCount, int baseVertex)
    {
        var positions = CollectionsMarshal.AsSpan(mesh.Positions);
        var colors = CollectionsMarshal.AsSpan(mesh.Colors);
        var uv0 = CollectionsMarshal.AsSpan(mesh.Uv0);
        var uv1 = CollectionsMarshal.AsSpan(mesh.Uv1);
        var uv2 = CollectionsMarshal.AsSpan(mesh.Uv2);
        var uv3 = CollectionsMarshal.AsSpan(mesh.Uv3);
        var normals = CollectionsMarshal.AsSpan(mesh.Normals);
        var tangents = CollectionsMarshal.AsSpan(mesh.Tangents);
        for (var i = 0; i < vertexCount; i++)
        {
            var v = first + i;
            ref var o = ref _vertices[baseVertex + i];
            var p = positions[v];
            o.Position = identity ? p : Vector3.Transform(p, model);
            o.Color = v < colors.Length ? colors[v] : White;
            o.Uv0 = v < uv0.Length ? uv0[v] : default;
            o.Uv1 = v < uv1.Length ? uv1[v] : default;
            o.Uv2 = v < uv2.Length ? uv2[v] : default;
            o.Uv3 = v < uv3.Length ? uv3[v] : default;
            // TransformNormal ignores translation, and normalising undoes the length change from a
            // scaled model. A missing normal becomes (0, 0, -1) as it stands, without the model
            // applied.
            o.Normal = v < normals.Length ? (identity ? normals[v] : Vector3.Normalize(Vector3.TransformNormal(normals[v], model))) : new Vector3(0, 0, -1);
            if (v < tangents.Length)
            {
                var t = tangents[v];
                // Only X, Y and Z form a direction to transform; W is carried over unchanged.
                o.Tangent = identity ? t : new Vector4(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), model), t.W);
            }
            else
            {
                o.Tangent = default;
            }
        }
    }
}
