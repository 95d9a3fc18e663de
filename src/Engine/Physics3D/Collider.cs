using System.Numerics;
using Engine.Scene;

namespace Engine.Physics3D;

/// <summary>
/// A 3D shape that rays can hit: for picking objects under the pointer. There is no 3D dynamics:
/// the shape follows its transform and nothing else moves it.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>The nearest point where the ray enters the shape within the distance, if it does.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        // Shapes answer in their own space, where boxes are axis-aligned and meshes untransformed.
        var toWorld = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
        {
            hit = default;
            return false;
        }

        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!HitLocal(origin, direction, out var t, out var localNormal))
        {
            hit = default;
            return false;
        }

        // t is in units of the local direction, which runs one world unit per step of the ray.
        var point = Vector3.Transform(origin + (direction * t), toWorld);
        var distance = Vector3.Distance(ray.Origin, point);
        if (distance > maxDistance)
        {
            hit = default;
            return false;
        }

        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        hit = new RaycastHit(this, point, normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : localNormal, distance);
        return true;
    }

    /// <summary>Where the local ray <c>origin + t * direction</c> (t ≥ 0) first meets the shape, with the normal there.</summary>
    protected abstract bool HitLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);

    protected override void OnEnable() => Runtime.Current.Picking.Add(this);

    protected override void OnDisable() => Runtime.Current.Picking.Remove(this);
}
