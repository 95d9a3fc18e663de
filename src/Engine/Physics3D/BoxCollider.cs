/*
 * Intersects a local-space ray with the box by clipping it against one pair of faces per axis.
 * Collider.Raycast supplies the ray and turns t and the normal back into world space.
 */
using System.Numerics;

namespace Engine.Physics3D;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    protected override bool HitLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        var min = Center - (Size / 2f);
        var max = Center + (Size / 2f);
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        normal = default;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            // A ray parallel to these faces would divide by almost zero; it either misses outright
            // or leaves the interval unchanged.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    t = 0f;
                    return false;
                }

                continue;
            }

            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // The latest entry over the axes is where the ray enters, so its face gives the
            // normal. From x = -2 heading +x at the default box, t1 is 1.5 and the normal (-1, 0,
            // 0).
            if (t1 > near)
            {
                near = t1;
                normal = default;
                normal[axis] = sign;
            }

            far = MathF.Min(far, t2);
        }

        // A ray starting inside hits where it leaves, facing back at it.
        t = near >= 0f ? near : far;
        if (near < 0f)
        {
            normal = -Vector3.Normalize(direction);
        }

        return near <= far && far >= 0f;
    }
}
