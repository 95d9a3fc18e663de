using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Turns a collider's outline, given in its object's own units, into fixtures of the body it
/// belongs to: each point goes through the collider's transform into the world and from there into
/// the body's space, so offsets, scale and child objects all land where they are drawn.
/// </summary>
internal ref struct ShapeBuilder2D
{
    private const int MaxConvexVertices = 8;

    private readonly Body _body;
    private readonly Collider2D _collider;
    private readonly Matrix3x2 _toBody;
    private readonly float _radiusScale;
    private readonly float _density;

    public ShapeBuilder2D(Body body, Collider2D collider, Matrix3x2 toBody, float density)
    {
        _body = body;
        _collider = collider;
        _toBody = toBody;
        _density = density;
        var x = new Vector2(toBody.M11, toBody.M12).Length();
        var y = new Vector2(toBody.M21, toBody.M22).Length();
        _radiusScale = Math.Max(x, y);
    }

    public float Area { get; private set; }

    /// <summary>A convex outline of at most eight points, moved by the offset; larger ones go through <see cref="AddPolygon"/>.</summary>
    public void AddConvex(scoped ReadOnlySpan<Vector2> points, Vector2 offset)
    {
        if (points.Length > MaxConvexVertices)
        {
            AddPolygon(points, offset);
            return;
        }

        var vertices = ToBody(points, offset);
        if (Math.Abs(vertices.GetSignedArea()) < 1e-8f)
        {
            return;
        }

        Area += Math.Abs(vertices.GetSignedArea());
        Add(new PolygonShape(vertices, _density));
    }

    /// <summary>Any simple outline, moved by the offset: split into convex pieces of at most eight points.</summary>
    public void AddPolygon(scoped ReadOnlySpan<Vector2> points, Vector2 offset)
    {
        if (points.Length < 3)
        {
            return;
        }

        var vertices = ToBody(points, offset);
        var area = vertices.GetSignedArea();
        if (Math.Abs(area) < 1e-8f)
        {
            return;
        }

        if (area < 0f)
        {
            vertices.Reverse();
        }

        Area += Math.Abs(area);
        if (vertices.Count <= MaxConvexVertices && vertices.IsConvex())
        {
            Add(new PolygonShape(vertices, _density));
            return;
        }

        foreach (var piece in Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, discardAndFixInvalid: true, tolerance: 0.001f, skipSanityChecks: false))
        {
            if (Math.Abs(piece.GetSignedArea()) >= 1e-8f)
            {
                Add(new PolygonShape(piece, _density));
            }
        }
    }

    public void AddCircle(Vector2 center, float radius)
    {
        var r = radius * _radiusScale;
        if (r <= 0f)
        {
            return;
        }

        Area += MathF.PI * r * r;
        Add(new CircleShape(r, _density) { Position = Vector2.Transform(center, _toBody).ToAether() });
    }

    /// <summary>An open line through the points moved by the offset, one edge per segment.</summary>
    public void AddChain(scoped ReadOnlySpan<Vector2> points, Vector2 offset)
    {
        if (points.Length < 2)
        {
            return;
        }

        var vertices = ToBody(points, offset);
        Add(vertices.Count == 2 ? new EdgeShape(vertices[0], vertices[1]) : new ChainShape(vertices, createLoop: false));
    }

    private readonly Vertices ToBody(scoped ReadOnlySpan<Vector2> points, Vector2 offset)
    {
        var vertices = new Vertices(points.Length);
        foreach (var p in points)
        {
            vertices.Add(Vector2.Transform(p + offset, _toBody).ToAether());
        }

        return vertices;
    }

    private readonly void Add(Shape shape)
    {
        // A trigger weighs nothing; it is a solid fixture whose contacts the world switches off
        // before each solve (PhysicsWorld2D), so it reports overlaps through the same contacts as
        // solid shapes do, without the library's sensor test, which allocates on every step.
        if (_collider.IsTrigger)
        {
            shape.Density = 0f;
        }

        var fixture = _body.CreateFixture(shape);
        fixture.Tag = _collider;
        fixture.Friction = _collider.Friction;
        fixture.Restitution = _collider.Bounciness;
        var category = (Category)(1 << _collider.SceneObject.Layer);
        fixture.CollisionCategories = category;
        fixture.CollidesWith = (Category)Runtime.Current.Physics2D.Matrix.MaskOf(_collider.SceneObject.Layer);
        _collider.Fixtures.Add(fixture);
    }
}
