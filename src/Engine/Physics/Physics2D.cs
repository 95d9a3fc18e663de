using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// The 2D physics of the current runtime: gravity, which layers collide, rays and overlap tests.
/// Queries see the colliders as of the last fixed step.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycast);

    public const int AllLayers = -1;

    private static PhysicsWorld2D World => Runtime.Current.Physics2D;

    public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether rays and overlap tests find triggers.</summary>
    public static bool QueriesHitTriggers
    {
        get => World.Queries.HitTriggers;
        set => World.Queries.HitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.Matrix.Ignore(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !World.Matrix.Collides(layerA, layerB);

    /// <summary>The nearest collider along the ray, or a hit whose collider is null.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Queries.Raycast(origin, direction, distance, layerMask);

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Queries.RaycastAll(origin, direction, distance, layerMask, results);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        First(World.Queries.OverlapPoint(point, layerMask, Scratch));

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = DefaultRaycastLayers) =>
        First(World.Queries.OverlapCircle(center, radius, layerMask, Scratch));

    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask = DefaultRaycastLayers) =>
        First(World.Queries.OverlapBox(center, size, angle, layerMask, Scratch));

    /// <summary>Every collider containing the point into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = DefaultRaycastLayers) =>
        World.Queries.OverlapPoint(point, layerMask, results);

    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers) =>
        World.Queries.OverlapCircle(center, radius, layerMask, results);

    public static int OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider2D> results, int layerMask = DefaultRaycastLayers) =>
        World.Queries.OverlapBox(center, size, angle, layerMask, results);

    [ThreadStatic]
    private static List<Collider2D>? _scratch;

    private static List<Collider2D> Scratch => _scratch ??= [];

    private static Collider2D? First(int count) => count > 0 ? Scratch[0] : null;
}
