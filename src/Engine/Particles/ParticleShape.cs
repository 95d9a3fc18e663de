using System.Numerics;

namespace Engine.Particles;

/// <summary>The shape particles are emitted from, with its own offset, turn and scale on the system's object.</summary>
[Serializable]
public sealed class ParticleShape
{
    private static readonly Vector3 Up = new(0f, 1f, 0f);

    public bool Enabled = true;

    public ParticleShapeType Type = ParticleShapeType.Cone;

    public float Radius = 1f;

    /// <summary>How deep into the shape particles start, 0..1: 0 on the rim or surface only, 1 anywhere inside.</summary>
    public float RadiusThickness = 1f;

    /// <summary>The cone's spread at its rim, in degrees.</summary>
    public float Angle = 25f;

    /// <summary>Degrees of the circle or cone used, counter-clockwise from +X.</summary>
    public float Arc = 360f;

    public Vector3 BoxSize = Vector3.One;

    public Vector3 Position;

    /// <summary>Euler degrees (Z, then X, then Y).</summary>
    public Vector3 Rotation;

    public Vector3 Scale = Vector3.One;

    /// <summary>Blends each direction toward a random one, 0..1.</summary>
    public float RandomizeDirection;

    /// <summary>The shape's offsets as one matrix into the system's space.</summary>
    public Matrix4x4 Offset => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Maths.Rotation.Euler(Rotation)) * Matrix4x4.CreateTranslation(Position);

    /// <summary>A start point and a unit direction in the shape's space (offsets not applied).</summary>
    internal void Sample(ref ParticleRandom random, out Vector3 position, out Vector3 direction)
    {
        if (!Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }

        switch (Type)
        {
            case ParticleShapeType.Circle:
                {
                    var angle = random.Next() * Arc * Maths.Rotation.Deg2Rad;
                    var outward = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                    position = outward * Depth(ref random, area: true);
                    direction = outward;
                    break;
                }

            case ParticleShapeType.Cone:
                {
                    var angle = random.Next() * Arc * Maths.Rotation.Deg2Rad;
                    var outward = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                    var r = Depth(ref random, area: true);
                    position = outward * r;
                    var spread = (Radius > 0f ? r / Radius : random.Next()) * Math.Clamp(Angle, 0f, 90f) * Maths.Rotation.Deg2Rad;
                    direction = (outward * MathF.Sin(spread)) + (Vector3.UnitZ * MathF.Cos(spread));
                    break;
                }

            case ParticleShapeType.Box:
                position = new Vector3(random.Next() - 0.5f, random.Next() - 0.5f, random.Next() - 0.5f) * BoxSize;
                direction = Vector3.UnitZ;
                break;
            case ParticleShapeType.Edge:
                position = new Vector3(((random.Next() * 2f) - 1f) * Radius, 0f, 0f);
                direction = Up;
                break;
            case ParticleShapeType.Sphere:
                direction = random.OnUnitSphere();
                position = direction * Depth(ref random, area: false);
                break;
            default:
                position = Vector3.Zero;
                direction = random.OnUnitSphere();
                break;
        }

        if (RandomizeDirection > 0f)
        {
            var mixed = Vector3.Lerp(direction, random.OnUnitSphere(), Math.Clamp(RandomizeDirection, 0f, 1f));
            direction = mixed.LengthSquared() > 1e-8f ? Vector3.Normalize(mixed) : direction;
        }
    }

    internal IEnumerable<string> Problems()
    {
        if (!(Radius >= 0f) || !(RadiusThickness is >= 0f and <= 1f) || !(Arc is > 0f and <= 360f) || !(Angle is >= 0f and <= 90f))
        {
            yield return "Shape needs a radius of 0 or more, a thickness of 0 to 1, an arc above 0 up to 360 and an angle of 0 to 90";
        }

        if (BoxSize.X < 0f || BoxSize.Y < 0f || BoxSize.Z < 0f)
        {
            yield return "Shape.BoxSize must not be negative";
        }
    }

    /// <summary>A distance from the centre: on the rim at thickness 0, spread evenly over the area or volume at 1.</summary>
    private float Depth(ref ParticleRandom random, bool area)
    {
        var inner = 1f - Math.Clamp(RadiusThickness, 0f, 1f);
        var u = inner + ((1f - inner) * random.Next());
        return Radius * (area ? MathF.Sqrt(u) : MathF.Cbrt(u));
    }
}
