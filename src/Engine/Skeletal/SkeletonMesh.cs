/*
 * Flattens a posed skeleton into one vertex and index list that can be drawn range by range. Build
 * walks the slots in draw order; for each visible attachment it borrows scratch space from Room,
 * has the attachment write its world positions there, copies them through AddVertex, and lets
 * Extend record the range before the indices go in. Mesh, Ranges and Bounds describe the latest
 * Build only: the next one overwrites them in place, so a caller that needs an earlier result must
 * copy it.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>
/// The triangles a posed skeleton draws, in skeleton space: its image and mesh attachments in draw
/// order, coloured by tint × skeleton × slot × attachment colour, split into ranges wherever the
/// atlas page or blend changes. Rebuilding refills the same lists, so it allocates nothing once they
/// have grown.
/// </summary>
public sealed class SkeletonMesh
{
    private readonly List<SkeletonDrawRange> _ranges = [];
    private Vector2[] _world = new Vector2[64];

    public Mesh Mesh { get; } = new() { Name = "skeleton" };

    public IReadOnlyList<SkeletonDrawRange> Ranges => _ranges;

    /// <summary>The rectangle around every vertex built; empty when nothing was.</summary>
    public Rect Bounds { get; private set; }

    public void Build(Skeleton skeleton, Color tint)
    {
        var mesh = Mesh;
        mesh.Clear();
        _ranges.Clear();
        // The limits start inverted so the first vertex sets both. With no vertices they stay
        // inverted, which is why Bounds is then taken from default instead.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var baseColor = tint * skeleton.Color;
        var drawOrder = skeleton.DrawOrder;
        for (var s = 0; s < drawOrder.Count; s++)
        {
            var slot = drawOrder[s];
            // A slot with no attachment, or whose attachment has no region, matches neither case
            // and adds nothing.
            switch (slot.Attachment)
            {
                case ImageAttachment { Region: { } region } image:
                    {
                        var color = (Color32)(baseColor * slot.Color * image.Color);
                        // Tested after the conversion to Color32, so an alpha that converts to
                        // zero is skipped too. The skip comes before any vertex is added, so a
                        // hidden slot neither opens a range nor widens the bounds.
                        if (color.A == 0)
                        {
                            continue;
                        }

                        var world = Room(4);
                        image.ComputeWorldVertices(slot.Bone, world);
                        var uvs = image.Uvs;
                        var start = mesh.Positions.Count;
                        for (var i = 0; i < 4; i++)
                        {
                            AddVertex(mesh, world[i], color, uvs[i], ref min, ref max);
                        }

                        // Must run before the indices are added, because a new range starts at the
                        // current index count: with 12 indices present it starts at 12, not 18.
                        Extend(region.Page, slot.Data.Blend, start, 4, 6);
                        // Two triangles share the diagonal from corner 0 to corner 2: for start 8
                        // they are 8, 9, 10 and 10, 11, 8.
                        mesh.Indices.Add(start);
                        mesh.Indices.Add(start + 1);
                        mesh.Indices.Add(start + 2);
                        mesh.Indices.Add(start + 2);
                        mesh.Indices.Add(start + 3);
                        mesh.Indices.Add(start);
                        break;
                    }

                case MeshAttachment { Region: { } region } attachment:
                    {
                        var color = (Color32)(baseColor * slot.Color * attachment.Color);
                        if (color.A == 0)
                        {
                            continue;
                        }

                        var count = attachment.VertexCount;
                        var world = Room(count);
                        attachment.ComputeWorldVertices(slot, world);
                        var uvs = attachment.Uvs;
                        var start = mesh.Positions.Count;
                        for (var i = 0; i < count; i++)
                        {
                            // UVs lie flat in pairs, so vertex 3 reads elements 6 and 7.
                            AddVertex(mesh, world[i], color, new Vector2(uvs[i * 2], uvs[i * 2 + 1]), ref min, ref max);
                        }

                        var triangles = attachment.Triangles;
                        Extend(region.Page, slot.Data.Blend, start, count, triangles.Length);
                        foreach (var index in triangles)
                        {
                            // Triangles count from the attachment's own first vertex, so each
                            // index is shifted to where its vertices begin in the shared mesh.
                            mesh.Indices.Add(start + index);
                        }

                        break;
                    }
            }
        }

        Bounds = mesh.VertexCount == 0 ? default : Rect.MinMax(min.X, min.Y, max.X, max.Y);
        mesh.MarkChanged();
    }

    private static void AddVertex(Mesh mesh, Vector2 position, Color32 color, Vector2 uv, ref Vector2 min, ref Vector2 max)
    {
        mesh.Positions.Add(new Vector3(position, 0f));
        mesh.Colors.Add(color);
        mesh.Uv0.Add(new Vector4(uv, 0f, 0f));
        min = Vector2.Min(min, position);
        max = Vector2.Max(max, position);
    }

    private Span<Vector2> Room(int count)
    {
        if (_world.Length < count)
        {
            // At least doubles, so 70 vertices grow 64 to 128, while 200 get exactly 200. Old
            // contents are not carried over, as each attachment overwrites the buffer.
            _world = new Vector2[Math.Max(count, _world.Length * 2)];
        }

        return _world.AsSpan(0, count);
    }

    /// <summary>Adds indices to the last range, or opens a range where the page or blend differs.</summary>
    private void Extend(AtlasPage page, SlotBlend blend, int vertexStart, int vertexCount, int indexCount)
    {
        // Compares with the last range only, which preserves draw order: pages A, B, A give three
        // ranges.
        if (_ranges.Count > 0 && _ranges[^1] is var last && last.Page == page && last.Blend == blend)
        {
            _ranges[^1] = last with { Count = last.Count + indexCount, VertexCount = last.VertexCount + vertexCount };
            return;
        }

        _ranges.Add(new SkeletonDrawRange(Mesh.Indices.Count, indexCount, vertexStart, vertexCount, page, blend));
    }
}
