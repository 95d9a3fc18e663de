using System.Numerics;
using Engine.Maths;

namespace Engine.Tween;

/// <summary>
/// A tween of one value read through a getter and written through a setter: a float, a vector, a
/// colour or its alpha, a rotation, a point along a path, or a shake or punch around the start.
/// All kinds share one class and keep their values as <see cref="Vector4"/>, so a running tween
/// allocates nothing: the delegates were made once, when the tween was created.
/// </summary>
public sealed class Tweener : TweenBase
{
    private readonly ValueKind _kind;
    private readonly Delegate _getter;
    private readonly Delegate _setter;
    private Vector4 _start;
    private Vector4 _end;
    private Vector4 _change;
    private bool _valuesReady;
    private Vector3[]? _waypoints;
    private PathKind _pathKind;
    private int _pathResolution;
    private bool _pathClosed;
    private PathOrientation _orientation;
    private Action<Quaternion>? _orient;
    private Vector3[]? _offsets;

    internal Tweener(TweenEngine engine, ValueKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
        : base(engine, duration)
    {
        _kind = kind;
        _getter = getter;
        _setter = setter;
        _end = end;
    }

    /// <summary>Whether the end value is an amount added to the start.</summary>
    public bool IsRelative { get; private set; }

    public bool IsFrom { get; private set; }

    /// <summary>Whether the duration was given as units (or degrees) per second.</summary>
    public bool IsSpeedBased { get; private set; }

    /// <summary>The components that move; only vector and colour kinds use it.</summary>
    public Axes Axes { get; private set; } = Axes.All;

    /// <summary>The path being followed, once the tween has begun (path tweens only).</summary>
    public TweenPath? Path { get; private set; }

    /// <summary>Makes the end value an amount to add to the start value.</summary>
    public Tweener SetRelative(bool relative = true)
    {
        if (!_valuesReady)
        {
            IsRelative = relative;
        }

        return this;
    }

    /// <summary>Takes the duration given at creation as a speed: units (degrees for rotations) per second.</summary>
    public Tweener SetSpeedBased(bool speedBased = true)
    {
        if (!HasStarted)
        {
            IsSpeedBased = speedBased;
        }

        return this;
    }

    /// <summary>Limits a vector or colour tween to some components, e.g. only X of a position.</summary>
    public Tweener SetAxes(Axes axes)
    {
        if ((_kind is ValueKind.Vector2 or ValueKind.Vector3 or ValueKind.Vector4 or ValueKind.Color) && !HasStarted)
        {
            Axes = axes;
        }

        return this;
    }

    /// <summary>
    /// Turns this into a from-tween: the target jumps now to the end value (or, if relative, to the
    /// current value plus it) and tweens back to where it is.
    /// </summary>
    public Tweener From(bool relative = false)
    {
        if (HasStarted || IsFrom || !IsActive || !EnsureTargetAlive())
        {
            return this;
        }

        if (_kind is ValueKind.Path or ValueKind.VectorOffsets or ValueKind.RotationOffsets)
        {
            throw new InvalidOperationException("Paths, shakes and punches have no from-form.");
        }

        var current = Read();
        var from = relative || IsRelative ? Add(current, _end) : _end;
        _start = from;
        _end = current;
        IsRelative = false;
        IsFrom = true;
        _valuesReady = true;
        Write(Axes == Axes.All ? from : Masked(from, current));
        return this;
    }

    internal void SetPath(Vector3[] waypoints, PathKind kind, int resolution, bool closed)
    {
        _waypoints = waypoints;
        _pathKind = kind;
        _pathResolution = resolution;
        _pathClosed = closed;
    }

    internal void SetOrientation(PathOrientation orientation, Action<Quaternion>? orient)
    {
        _orientation = orient is null ? PathOrientation.None : orientation;
        _orient = orient;
    }

    internal void SetOffsets(Vector3[] offsets) => _offsets = offsets;

    private protected override void Startup()
    {
        if (!_valuesReady)
        {
            _start = Read();
            if (IsRelative)
            {
                _end = Add(_start, _end);
            }

            _valuesReady = true;
        }

        if (_kind == ValueKind.Quaternion && Vector4.Dot(_start, _end) < 0f)
        {
            _end = -_end;
        }

        if (Axes != Axes.All)
        {
            _end = Masked(_end, _start);
        }

        _change = _end - _start;
        if (_kind == ValueKind.Path)
        {
            Path = BuildPath(new Vector3(_start.X, _start.Y, _start.Z));
        }

        if (IsSpeedBased)
        {
            var speed = Duration;
            Duration = speed <= 0f ? 0f : Measure() / speed;
        }
    }

    private protected override void ShowLoopTime(float loopTime, int loop) =>
        Apply(EasedProgress(loopTime, loop), LoopType == LoopType.Incremental ? loop : 0);

    /// <summary>Writes the value at an eased progress; <paramref name="loop"/> counts the changes already added up by incremental loops.</summary>
    private void Apply(float eased, int loop)
    {
        switch (_kind)
        {
            case ValueKind.Quaternion:
                {
                    var q = eased == 1f ? _end : ToVector4(Quaternion.Slerp(ToQuaternion(_start), ToQuaternion(_end), eased));
                    Write(q);
                    break;
                }

            case ValueKind.Path:
                {
                    var p = Path!.PointAt(eased);
                    ((Action<Vector3>)_setter)(p);
                    Orient(eased);
                    break;
                }

            case ValueKind.VectorOffsets:
                {
                    var offset = Offsets.Sample(_offsets!, eased);
                    ((Action<Vector3>)_setter)(new Vector3(_start.X, _start.Y, _start.Z) + offset);
                    break;
                }

            case ValueKind.RotationOffsets:
                {
                    var offset = Offsets.Sample(_offsets!, eased);
                    var start = ToQuaternion(_start);
                    ((Action<Quaternion>)_setter)(offset == Vector3.Zero ? start : start * Maths.Rotation.Euler(offset));
                    break;
                }

            default:
                {
                    // The end itself at the end of a loop, so a tween lands on exactly what it was given.
                    var v = eased == 1f ? _end + _change * loop : _start + _change * (loop + eased);
                    Write(Axes == Axes.All ? v : Masked(v, Read()));
                    break;
                }
        }
    }

    private Vector4 Read() => _kind switch
    {
        ValueKind.Float => new Vector4(((Func<float>)_getter)(), 0f, 0f, 0f),
        ValueKind.Vector2 => new Vector4(((Func<Vector2>)_getter)(), 0f, 0f),
        ValueKind.Vector3 or ValueKind.Path or ValueKind.VectorOffsets => new Vector4(((Func<Vector3>)_getter)(), 0f),
        ValueKind.Vector4 => ((Func<Vector4>)_getter)(),
        ValueKind.Color => ((Func<Color>)_getter)(),
        ValueKind.Alpha => new Vector4(((Func<Color>)_getter)().A, 0f, 0f, 0f),
        ValueKind.Quaternion or ValueKind.RotationOffsets => ToVector4(((Func<Quaternion>)_getter)()),
        ValueKind.Euler => new Vector4(Maths.Rotation.ToEuler(((Func<Quaternion>)_getter)()), 0f),
        _ => throw new InvalidOperationException($"Unknown value kind {_kind}."),
    };

    private void Write(Vector4 v)
    {
        switch (_kind)
        {
            case ValueKind.Float:
                ((Action<float>)_setter)(v.X);
                break;
            case ValueKind.Vector2:
                ((Action<Vector2>)_setter)(new Vector2(v.X, v.Y));
                break;
            case ValueKind.Vector3:
                ((Action<Vector3>)_setter)(new Vector3(v.X, v.Y, v.Z));
                break;
            case ValueKind.Vector4:
                ((Action<Vector4>)_setter)(v);
                break;
            case ValueKind.Color:
                ((Action<Color>)_setter)(v);
                break;
            case ValueKind.Alpha:
                ((Action<Color>)_setter)(((Func<Color>)_getter)().WithAlpha(v.X));
                break;
            case ValueKind.Quaternion:
                ((Action<Quaternion>)_setter)(ToQuaternion(v));
                break;
            case ValueKind.Euler:
                ((Action<Quaternion>)_setter)(Maths.Rotation.Euler(v.X, v.Y, v.Z));
                break;
            default:
                throw new InvalidOperationException($"A {_kind} tween is not written as a plain value.");
        }
    }

    /// <summary>Adds a relative amount: rotations compose, everything else adds by component.</summary>
    private Vector4 Add(Vector4 value, Vector4 amount) =>
        _kind == ValueKind.Quaternion ? ToVector4(ToQuaternion(value) * ToQuaternion(amount)) : value + amount;

    /// <summary>Takes the moving components from <paramref name="moving"/> and the rest from <paramref name="fixedValue"/>.</summary>
    private Vector4 Masked(Vector4 moving, Vector4 fixedValue) => new(
        (Axes & Axes.X) != 0 ? moving.X : fixedValue.X,
        (Axes & Axes.Y) != 0 ? moving.Y : fixedValue.Y,
        (Axes & Axes.Z) != 0 ? moving.Z : fixedValue.Z,
        (Axes & Axes.W) != 0 ? moving.W : fixedValue.W);

    /// <summary>The size of the change, for speed-based durations: distance, degrees or path length.</summary>
    private float Measure() => _kind switch
    {
        ValueKind.Quaternion => Maths.Rotation.Angle(ToQuaternion(_start), ToQuaternion(_end)),
        ValueKind.Path => Path!.Length,
        ValueKind.VectorOffsets or ValueKind.RotationOffsets => 0f,
        _ => _change.Length(),
    };

    private TweenPath BuildPath(Vector3 start)
    {
        var points = _waypoints!;
        var startsThere = points.Length > 0 && Vector3.DistanceSquared(points[0], start) < 1e-10f;
        var all = new Vector3[startsThere ? points.Length : points.Length + 1];
        all[0] = start;
        points.AsSpan(startsThere ? 1 : 0).CopyTo(all.AsSpan(1));
        return new TweenPath(all, _pathKind, _pathResolution, _pathClosed);
    }

    private void Orient(float eased)
    {
        if (_orient is null)
        {
            return;
        }

        var d = Path!.DirectionAt(eased);
        if (d == Vector3.Zero)
        {
            return;
        }

        _orient(_orientation == PathOrientation.Planar
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X))
            : LookRotation(d));
    }

    /// <summary>The rotation that turns +Z to <paramref name="forward"/> keeping +Y as near world up as it can.</summary>
    private static Quaternion LookRotation(Vector3 forward)
    {
        var up = MathF.Abs(Vector3.Dot(forward, new Vector3(0, 1, 0))) > 0.9999f ? Vector3.UnitZ : new Vector3(0, 1, 0);
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            newUp.X, newUp.Y, newUp.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.CreateFromRotationMatrix(m);
    }

    private static Vector4 ToVector4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
