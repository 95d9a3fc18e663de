using System.Numerics;

namespace Engine.Lines;

/// <summary>
/// A band through a list of points, in world space or the object's own; width and colour run over
/// its length (0 at the first point, 1 at the last).
/// </summary>
public sealed class LineRenderer : StrokeRenderer
{
    public List<Vector3> Positions = [];

    /// <summary>Whether the points are world positions; otherwise they move with the object.</summary>
    public bool UseWorldSpace = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;

    private float[] _fractions = [];

    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < Positions.Count)
            {
                Positions.RemoveRange(value, Positions.Count - value);
            }

            while (Positions.Count < value)
            {
                Positions.Add(Vector3.Zero);
            }
        }
    }

    public Vector3 GetPosition(int index) => Positions[index];

    public void SetPosition(int index, Vector3 position) => Positions[index] = position;

    /// <summary>Replaces the points (the count follows the list given).</summary>
    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        Positions.Clear();
        for (var i = 0; i < positions.Count; i++)
        {
            Positions.Add(positions[i]);
        }
    }

    protected override bool HasContent => Positions.Count >= 2;

    protected override void Draw(Rendering.RenderContext context)
    {
        var positions = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Positions);
        if (_fractions.Length < positions.Length)
        {
            _fractions = new float[Math.Max(positions.Length, _fractions.Length * 2)];
        }

        // Each point's share of the whole length; a closed line counts its closing segment too.
        var total = 0f;
        for (var i = 1; i < positions.Length; i++)
        {
            total += Vector3.Distance(positions[i - 1], positions[i]);
        }

        var closed = Loop && positions.Length > 2;
        var whole = closed ? total + Vector3.Distance(positions[^1], positions[0]) : total;
        var run = 0f;
        for (var i = 0; i < positions.Length; i++)
        {
            if (i > 0)
            {
                run += Vector3.Distance(positions[i - 1], positions[i]);
            }

            _fractions[i] = whole > 0f ? run / whole : (positions.Length > 1 ? (float)i / (positions.Length - 1) : 0f);
        }

        var model = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        DrawStroke(context, positions, _fractions.AsSpan(0, positions.Length), model, closed);
    }
}
