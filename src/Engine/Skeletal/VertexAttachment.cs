using System.Numerics;

namespace Engine.Skeletal;

/// <summary>
/// An attachment made of vertices: either in the space of its slot's bone, or weighted to several
/// bones, each vertex the weighted sum of its position in every influencing bone's space.
/// </summary>
public abstract class VertexAttachment : Attachment
{
    // Weighted: per vertex the number of influences, then their bone indices. Null when unweighted.
    private readonly int[]? _bones;

    // Unweighted: x, y per vertex. Weighted: x, y, weight per influence.
    private readonly float[] _values;

    private protected VertexAttachment(string name, int vertexCount, int[]? bones, float[] values)
        : base(name)
    {
        VertexCount = vertexCount;
        _bones = bones;
        _values = values;
    }

    public int VertexCount { get; }

    public bool IsWeighted => _bones is not null;

    /// <summary>The vertices in skeleton space as the skeleton is posed now.</summary>
    public void ComputeWorldVertices(Slot slot, Span<Vector2> world)
    {
        if (world.Length < VertexCount)
        {
            throw new ArgumentException($"Room for {VertexCount} vertices is needed.", nameof(world));
        }

        if (_bones is null)
        {
            var bone = slot.Bone;
            for (var i = 0; i < VertexCount; i++)
            {
                world[i] = bone.LocalToWorld(new Vector2(_values[i * 2], _values[i * 2 + 1]));
            }

            return;
        }

        var bones = slot.Skeleton.Bones;
        var b = 0;
        var v = 0;
        for (var i = 0; i < VertexCount; i++)
        {
            var count = _bones[b++];
            var sum = Vector2.Zero;
            for (var k = 0; k < count; k++, v += 3)
            {
                sum += bones[_bones[b++]].LocalToWorld(new Vector2(_values[v], _values[v + 1])) * _values[v + 2];
            }

            world[i] = sum;
        }
    }
}
