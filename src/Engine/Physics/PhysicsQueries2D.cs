/*
 * Answers ray casts and point, circle and box overlap tests by asking the library's world and
 * passing what it reports through one shared filter, Accepts. Each ray or overlap method stores
 * its mask, ray or probe in fields, then runs the library call, whose callback reads those fields
 * and writes to _best, _hits or _found. Because that state is shared, one instance serves a single
 * query at a time, and a query must not start inside another's callback. Touches goes its own way:
 * it tests one collider's fixtures directly, with no mask or trigger filter, yet borrows the same
 * circle shape.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Rays and overlap tests against the world's colliders, filtered by a layer mask and, unless
/// <see cref="HitTriggers"/> is off, hitting triggers too. The library's callbacks are made once
/// and read their state from fields, so a query allocates nothing.
/// </summary>
internal sealed class PhysicsQueries2D
{
    private readonly World _world;
    private readonly RayCastReportFixtureDelegate _closest;
    private readonly RayCastReportFixtureDelegate _every;
    private readonly QueryReportFixtureDelegate _overlap;
    private readonly CircleShape _circle = new(1f, 1f);
    private readonly PolygonShape _box = new(1f);
    /// <summary>
    /// Holds four entries from the start so that OverlapBox can overwrite the corners by index.
    /// </summary>
    private readonly Vertices _boxCorners = new(4) { default, default, default, default };

    private int _mask;
    /// <summary>
    /// Length of the current ray in world units; the callbacks multiply the library's 0 to 1
    /// fraction by it to get a distance.
    /// </summary>
    private float _length;
    private Vector2 _origin;
    private RaycastHit2D _best;
    /// <summary>
    /// Borrowed from the caller for one query and set back to null afterwards, as _found is.
    /// </summary>
    private List<RaycastHit2D>? _hits;
    private List<Collider2D>? _found;
    /// <summary>
    /// Null means the query is a bare point, tested through _point instead of a shape.
    /// </summary>
    private Shape? _probe;
    private Transform _probePose;
    private AetherVector _point;

    public PhysicsQueries2D(World world)
    {
        _world = world;
        _closest = ReportClosest;
        _every = ReportEvery;
        _overlap = ReportOverlap;
    }

    public bool HitTriggers { get; set; } = true;

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        // Cleared first, or a ray that meets nothing would return the previous ray's hit.
        _best = default;
        if (!Prepare(origin, direction, distance, mask, out var end))
        {
            return default;
        }

        _world.RayCast(_closest, origin.ToAether(), end.ToAether());
        return _best;
    }

    /// <summary>Every hit along the ray into <paramref name="results"/>, nearest first.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, int mask, List<RaycastHit2D> results)
    {
        results.Clear();
        if (!Prepare(origin, direction, distance, mask, out var end))
        {
            return 0;
        }

        _hits = results;
        try
        {
            _world.RayCast(_every, origin.ToAether(), end.ToAether());
        }
        finally
        {
            _hits = null;
        }

        // The library reports fixtures in the order it finds them, not by distance. The sort is
        // not stable, so hits at equal distances have no fixed order.
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    public int OverlapPoint(Vector2 point, int mask, List<Collider2D> results)
    {
        _point = point.ToAether();
        _probe = null;
        return Overlap(new AABB(_point, _point), mask, results);
    }

    public int OverlapCircle(Vector2 center, float radius, int mask, List<Collider2D> results)
    {
        _circle.Radius = radius;
        _probe = _circle;
        _probePose = new Transform(center.ToAether(), 0f);
        var r = new AetherVector(radius, radius);
        return Overlap(new AABB(center.ToAether() - r, center.ToAether() + r), mask, results);
    }

    /// <summary>A box of <paramref name="size"/> turned <paramref name="degrees"/> about its centre.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float degrees, int mask, List<Collider2D> results)
    {
        // Corners are laid out counter-clockwise around the origin: a size of (4, 2) gives (-2,
        // -1), (2, -1), (2, 1), (-2, 1). The pose below adds the centre and the turn.
        var h = size / 2f;
        _boxCorners[0] = new AetherVector(-h.X, -h.Y);
        _boxCorners[1] = new AetherVector(h.X, -h.Y);
        _boxCorners[2] = new AetherVector(h.X, h.Y);
        _boxCorners[3] = new AetherVector(-h.X, h.Y);
        _box.Vertices = _boxCorners;
        _probe = _box;
        _probePose = new Transform(center.ToAether(), degrees * (MathF.PI / 180f));
        // The bounds must enclose the turned box, not the upright one: a 2 by 2 box at 45 degrees
        // spans about 2.83 each way.
        _box.ComputeAABB(out var bounds, ref _probePose, 0);
        return Overlap(bounds, mask, results);
    }

    /// <summary>Whether a circle (a point when the radius is 0) touches one collider's shape.</summary>
    public bool Touches(Collider2D collider, Vector2 center, float radius)
    {
        var point = center.ToAether();
        _circle.Radius = Math.Max(radius, 0f);
        var pose = new Transform(point, 0f);
        foreach (var fixture in collider.Fixtures)
        {
            // The bare point needs the library's point test, which finds nothing inside edges and
            // chains.
            if (radius <= 0f)
            {
                if (fixture.TestPoint(ref point))
                {
                    return true;
                }

                continue;
            }

            fixture.Body.GetTransform(out var body);
            // A chain has one child per segment, so testing child 0 alone would miss the rest of
            // the line.
            for (var child = 0; child < fixture.Shape.ChildCount; child++)
            {
                if (Collision.TestOverlap(_circle, 0, fixture.Shape, child, ref pose, ref body))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Stores the ray's state and works out its end; false means there is no ray to cast, because
    /// the direction is zero or the distance is zero, negative or NaN. The direction need not be
    /// normalised: (3, 4) with distance 10 has length 5 and ends at origin + (6, 8).
    /// </summary>
    private bool Prepare(Vector2 origin, Vector2 direction, float distance, int mask, out Vector2 end)
    {
        _mask = mask;
        _origin = origin;
        var length = direction.Length();
        if (length <= 0f || !(distance > 0f))
        {
            end = origin;
            return false;
        }

        // The library wants a finite segment; an endless ray reaches far past any game world.
        _length = float.IsFinite(distance) ? distance : 1e6f;
        end = origin + (direction / length * _length);
        return true;
    }

    /// <summary>
    /// The collider may be used only when this returns true, since a fixture without a collider tag
    /// leaves it null. Layers are bits of the mask: layer 3 passes when bit value 8 is set.
    /// </summary>
    private bool Accepts(Fixture fixture, out Collider2D collider)
    {
        collider = (fixture.Tag as Collider2D)!;
        return collider is not null
            && (!collider.IsTrigger || HitTriggers)
            && (_mask & (1 << collider.SceneObject.Layer)) != 0;
    }

    /// <summary>
    /// The return value steers the library: -1 ignores this fixture and goes on, while a fraction
    /// cuts the ray off there. Later reports can then only be nearer, so the last hit stored in
    /// _best is the nearest.
    /// </summary>
    private float ReportClosest(Fixture fixture, AetherVector point, AetherVector normal, float fraction)
    {
        if (!Accepts(fixture, out var collider))
        {
            return -1f;
        }

        _best = new RaycastHit2D(collider, point.ToNumerics(), normal.ToNumerics(), fraction * _length, fraction);
        return fraction;
    }

    private float ReportEvery(Fixture fixture, AetherVector point, AetherVector normal, float fraction)
    {
        if (Accepts(fixture, out var collider))
        {
            // One hit per collider: a shape split into pieces reports its nearest piece.
            var hits = _hits!;
            var distance = fraction * _length;
            var i = hits.Count - 1;
            while (i >= 0 && hits[i].Collider != collider)
            {
                i--;
            }

            if (i < 0)
            {
                hits.Add(new RaycastHit2D(collider, point.ToNumerics(), normal.ToNumerics(), distance, fraction));
            }
            else if (distance < hits[i].Distance)
            {
                hits[i] = new RaycastHit2D(collider, point.ToNumerics(), normal.ToNumerics(), distance, fraction);
            }
        }

        // 1 keeps the ray at full length, so colliders behind this one are reported too.
        return 1f;
    }

    /// <summary>
    /// Runs in two stages: the library picks fixtures whose bounds may meet the given box, then
    /// ReportOverlap tests the real shapes. The results list is emptied even when nothing is found.
    /// </summary>
    private int Overlap(AABB bounds, int mask, List<Collider2D> results)
    {
        results.Clear();
        _mask = mask;
        _found = results;
        try
        {
            _world.QueryAABB(_overlap, ref bounds);
        }
        finally
        {
            _found = null;
        }

        return results.Count;
    }

    private bool ReportOverlap(Fixture fixture)
    {
        // A collider of several fixtures is listed once; after its first touching fixture the
        // others are skipped untested.
        if (!Accepts(fixture, out var collider) || _found!.Contains(collider))
        {
            return true;
        }

        var touches = false;
        if (_probe is null)
        {
            touches = fixture.TestPoint(ref _point);
        }
        else
        {
            fixture.Body.GetTransform(out var pose);
            for (var child = 0; child < fixture.Shape.ChildCount && !touches; child++)
            {
                touches = Collision.TestOverlap(_probe, 0, fixture.Shape, child, ref _probePose, ref pose);
            }
        }

        if (touches)
        {
            _found.Add(collider);
        }

        // True asks for the next fixture; false would end the query at the first one.
        return true;
    }
}
