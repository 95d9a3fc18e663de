using System.Numerics;
using Engine.Scene;

namespace Engine.Physics3D;

/// <summary>Where a ray met a 3D collider: the world point, the surface normal there and the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform? Transform => Collider?.Transform;

    public SceneObject? SceneObject => Collider?.SceneObject;
}
