using System.Numerics;

namespace Engine.Lines;

/// <summary>
/// A band behind a moving object: after the components' late hooks each frame it records the
/// object's world position once it is <see cref="MinVertexDistance"/> from the last one recorded,
/// and drops points older than <see cref="Time"/> seconds of game time. Width and colour run over
/// the trail by age: 0 at the object, 1 where points are <see cref="Time"/> old. The points sit in a
/// ring that grows only when a longer trail needs it.
/// </summary>
public sealed class TrailRenderer : StrokeRenderer
{
    /// <summary>Seconds a point lasts.</summary>
    public float Time = 5f;

    public float MinVertexDistance = 0.1f;

    /// <summary>Whether new points are recorded (and the trail reaches the object); off, the trail shrinks away.</summary>
    public bool Emitting = true;

    /// <summary>Destroys the object once its trail, after having had points, has none left.</summary>
    public bool Autodestruct;

    private Vector3[] _positions = new Vector3[16];
    private float[] _times = new float[16];
    private int _first;
    private int _count;
    private bool _hadPoints;
    private Vector3[] _drawn = [];
    private float[] _fractions = [];

    /// <summary>Recorded points (the object's own position, drawn at the head, not counted).</summary>
    public int PositionCount => _count;

    /// <summary>A recorded point, 0 the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _count);
        return _positions[(_first + index) % _positions.Length];
    }

    /// <summary>Records a point now, as if the object had passed there.</summary>
    public void AddPosition(Vector3 position) => Record(position, Engine.Loop.Time.TimeSinceStart);

    /// <summary>Forgets every recorded point.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    protected override bool HasContent => _count + (Emitting ? 1 : 0) >= 2;

    protected override void OnLateUpdate()
    {
        var now = Engine.Loop.Time.TimeSinceStart;
        while (_count > 0 && now - _times[_first] >= Time)
        {
            _first = (_first + 1) % _positions.Length;
            _count--;
        }

        if (Emitting)
        {
            var position = Transform.Position;
            if (_count == 0 || Vector3.Distance(Newest, position) >= MinVertexDistance)
            {
                Record(position, now);
            }
        }

        if (Autodestruct && _hadPoints && _count == 0)
        {
            Destroy(SceneObject);
        }
    }

    protected override void Draw(Rendering.RenderContext context)
    {
        var head = Transform.Position;
        var withHead = Emitting && (_count == 0 || Vector3.DistanceSquared(Newest, head) > 1e-10f);
        var total = _count + (withHead ? 1 : 0);
        if (_drawn.Length < total)
        {
            _drawn = new Vector3[total * 2];
            _fractions = new float[total * 2];
        }

        // Newest first: the band starts at the object.
        var now = Engine.Loop.Time.TimeSinceStart;
        var n = 0;
        if (withHead)
        {
            _drawn[n] = head;
            _fractions[n++] = 0f;
        }

        for (var i = _count - 1; i >= 0; i--)
        {
            var slot = (_first + i) % _positions.Length;
            _drawn[n] = _positions[slot];
            _fractions[n++] = Time > 0f ? Math.Clamp((now - _times[slot]) / Time, 0f, 1f) : 1f;
        }

        DrawStroke(context, _drawn.AsSpan(0, n), _fractions.AsSpan(0, n), Matrix4x4.Identity, loop: false);
    }

    private Vector3 Newest => _positions[(_first + _count - 1) % _positions.Length];

    private void Record(Vector3 position, float time)
    {
        if (_count == _positions.Length)
        {
            Grow();
        }

        var slot = (_first + _count) % _positions.Length;
        _positions[slot] = position;
        _times[slot] = time;
        _count++;
        _hadPoints = true;
    }

    private void Grow()
    {
        var positions = new Vector3[_positions.Length * 2];
        var times = new float[_times.Length * 2];
        for (var i = 0; i < _count; i++)
        {
            positions[i] = _positions[(_first + i) % _positions.Length];
            times[i] = _times[(_first + i) % _times.Length];
        }

        _positions = positions;
        _times = times;
        _first = 0;
    }
}
