using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// A click area shaped by the polygon collider on its object: it draws nothing, and a pointer hits
/// it only inside the polygon (and inside its rect, which raycasts test first).
/// </summary>
public sealed class UIPolygon : Image
{
    private PolygonCollider2D? _polygon;

    public PolygonCollider2D? polygon => _polygon ??= GetComponent<PolygonCollider2D>();

    /// <summary>Without a collider nothing hits it.</summary>
    public override bool IsRaycastHit(Vector2 localPoint) => polygon is { } shape && shape.OverlapLocalPoint(localPoint);

    protected override void PopulateMesh(VertexBuilder builder) => builder.Clear();
}
