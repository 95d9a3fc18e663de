/*
 * Tests the local ray from Collider.Raycast against the mesh's triangles one by one and keeps the
 * smallest t, so cost grows with the triangle count. Without a mesh, or with no triangle met,
 * there is no hit.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics3D;

/// <summary>The triangles of a mesh, hit from either side; the mesh is read at each ray, so a rebuilt mesh is picked as it now is.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh;

    protected override bool HitLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        if (Mesh is not { } mesh)
        {
            return false;
        }

        var positions = mesh.Positions;
        var indices = mesh.Indices;
        // Three indices make a triangle; one or two left over at the end are ignored.
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            var a = positions[indices[i]];
            var b = positions[indices[i + 1]];
            var c = positions[indices[i + 2]];
            if (HitTriangle(origin, direction, a, b, c, out var distance) && distance < t)
            {
                t = distance;
                var n = Vector3.Cross(b - a, c - a);
                // The normal is turned against the ray, so the winding order doesn't matter.
                normal = Vector3.Dot(n, direction) > 0f ? -n : n;
            }
        }

        if (float.IsPositiveInfinity(t))
        {
            return false;
        }

        normal = Vector3.Normalize(normal);
        return true;
    }

    private static bool HitTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        const float Epsilon = 1e-9f;
        t = 0f;
        var edge1 = b - a;
        var edge2 = c - a;
        var p = Vector3.Cross(direction, edge2);
        var determinant = Vector3.Dot(edge1, p);
        // Near zero, the ray runs parallel to the triangle's plane or the triangle has no area,
        // and the division below would blow up.
        if (MathF.Abs(determinant) < Epsilon)
        {
            return false;
        }

        var inverse = 1f / determinant;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inverse;
        // u and v weigh corners b and c; the point lies inside when neither is negative and their
        // sum is at most 1.
        if (u is < 0f or > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, edge1);
        var v = Vector3.Dot(direction, q) * inverse;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        t = Vector3.Dot(edge2, q) * inverse;
        return t >= 0f;
    }
}
