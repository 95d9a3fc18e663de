using System.Numerics;
using Engine.Scene;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Puts its object under the 2D physics: the colliders on it and below it move with it. The body
/// follows its transform when moved by hand; otherwise each fixed step writes the simulated pose
/// back (x, y and the rotation about z). Angles are degrees, velocities units a second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    [Serialize]
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;

    [Serialize]
    private float _mass = 1f;

    [Serialize]
    private float _gravityScale = 1f;

    [Serialize]
    private float _linearDrag;

    [Serialize]
    private float _angularDrag = 0.05f;

    [Serialize]
    private bool _freezeRotation;

    [Serialize]
    private bool _continuous;

    [Serialize]
    private RigidbodyInterpolation2D _interpolation;

    [Serialize]
    private Vector2 _startVelocity;

    internal PhysicsBody2D? Link { get; set; }

    private Body? Body => Link?.Body;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (Body is { } b)
            {
                b.BodyType = ToLibrary(value);
                Link!.ApplyMass();
            }
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be above 0.");
            Link?.ApplyMass();
        }
    }

    /// <summary>How strongly gravity pulls this body: 0 floats, 1 falls as everything else.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            Body?.IgnoreGravity = value != 1f;
        }
    }

    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            _linearDrag = Math.Max(0f, value);
            Body?.LinearDamping = _linearDrag;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Max(0f, value);
            Body?.AngularDamping = _angularDrag;
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body is { } b)
            {
                b.FixedRotation = value;
                Link!.ApplyMass();
            }
        }
    }

    /// <summary>Sweeps between steps so a fast body cannot pass through thin colliders; off, a body moves in plain steps, which costs less.</summary>
    public bool Continuous
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is { } b)
            {
                b.IsBullet = value;
                b.IgnoreCCD = !value;
            }
        }
    }

    public RigidbodyInterpolation2D Interpolation
    {
        get => _interpolation;
        set => _interpolation = value;
    }

    public Vector2 Velocity
    {
        get => Body?.LinearVelocity.ToNumerics() ?? _startVelocity;
        set
        {
            _startVelocity = value;
            Body?.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees a second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => (Body?.AngularVelocity ?? 0f) * (180f / MathF.PI);
        set => Body?.AngularVelocity = value * (MathF.PI / 180f);
    }

    /// <summary>The body's position in the world (x, y) as of the last step.</summary>
    public Vector2 Position => Body?.Position.ToNumerics() ?? new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>Degrees about z as of the last step.</summary>
    public float Rotation => (Body?.Rotation ?? AetherMath.AngleOf(Transform.Rotation)) * (180f / MathF.PI);

    public bool IsAwake => Body?.Awake ?? false;

    public void WakeUp() => Body?.Awake = true;

    public void Sleep() => Body?.Awake = false;

    /// <summary>Moves the body to a point over the next step, pushing what is in the way (kinematic bodies) rather than jumping there.</summary>
    public void MovePosition(Vector2 position)
    {
        if (Link is not null)
        {
            Link.MoveTarget = position;
        }
    }

    public void MoveRotation(float degrees)
    {
        if (Link is not null)
        {
            Link.MoveAngle = degrees * (MathF.PI / 180f);
        }
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is not { } b)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            b.ApplyLinearImpulse(force.ToAether());
        }
        else
        {
            b.ApplyForce(force.ToAether());
        }
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is not { } b)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            b.ApplyAngularImpulse(torque);
        }
        else
        {
            b.ApplyTorque(torque);
        }
    }

    internal static BodyType ToLibrary(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    /// <summary>Copies the saved settings onto a new library body.</summary>
    internal void Configure(Body body)
    {
        body.BodyType = ToLibrary(_bodyType);
        body.IgnoreGravity = _gravityScale != 1f;
        body.LinearDamping = _linearDrag;
        body.AngularDamping = _angularDrag;
        body.FixedRotation = _freezeRotation;
        body.IsBullet = _continuous;
        body.IgnoreCCD = !_continuous;
        body.LinearVelocity = _startVelocity.ToAether();
    }

    protected override void OnEnable() => Runtime.Current.Physics2D.AddRigidbody(this);

    protected override void OnDisable() => Runtime.Current.Physics2D.RemoveRigidbody(this);
}
