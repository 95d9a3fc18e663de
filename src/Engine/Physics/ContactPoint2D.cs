using System.Numerics;

namespace Engine.Physics;

/// <summary>Where two colliders touch: the world point, and the normal pointing from the other collider towards this one.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);
