/*
 * Solves the quadratic for where the local ray from Collider.Raycast crosses the sphere, taking
 * the nearer root that isn't behind the origin.
 */
using System.Numerics;

namespace Engine.Physics3D;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>, in the object's own space.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    protected override bool HitLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        var offset = origin - Center;
        // The local direction needn't have unit length, so its squared length stays in the
        // equation.
        var a = Vector3.Dot(direction, direction);
        var b = Vector3.Dot(offset, direction);
        var c = Vector3.Dot(offset, offset) - (Radius * Radius);
        var discriminant = (b * b) - (a * c);
        t = 0f;
        normal = default;
        if (a <= 0f || discriminant < 0f)
        {
            return false;
        }

        var root = MathF.Sqrt(discriminant);
        t = (-b - root) / a;
        // A negative first root means the ray starts inside or past the sphere; from the centre
        // with radius 0.5 and a unit direction, t goes from -0.5 to 0.5.
        if (t < 0f)
        {
            t = (-b + root) / a;
        }

        if (t < 0f)
        {
            return false;
        }

        normal = Vector3.Normalize(origin + (direction * t) - Center);
        return true;
    }
}
