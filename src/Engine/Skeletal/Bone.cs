using System.Numerics;

namespace Engine.Skeletal;

/// <summary>
/// A bone of a posed skeleton. Its local values (set by the setup pose, animations and code) give
/// its world transform, in the skeleton's own space, when the skeleton updates: a 2×2 matrix
/// (<see cref="A"/> <see cref="B"/> / <see cref="C"/> <see cref="D"/>, columns are the bone's x and y
/// axes) and the world position of its origin. Constraints change what is applied, not the local values.
/// </summary>
public sealed class Bone
{
    private readonly List<Bone> _children = [];

    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        parent?._children.Add(this);
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Skeleton Skeleton { get; }

    public Bone? Parent { get; }

    public IReadOnlyList<Bone> Children => _children;

    public string Name => Data.Name;

    public float X { get; set; }

    public float Y { get; set; }

    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    public float ShearX { get; set; }

    public float ShearY { get; set; }

    public float A { get; private set; }

    public float B { get; private set; }

    public float C { get; private set; }

    public float D { get; private set; }

    public float WorldX { get; private set; }

    public float WorldY { get; private set; }

    /// <summary>Degrees of the bone's x axis in skeleton space.</summary>
    public float WorldRotation => MathF.Atan2(C, A) * Maths.Rotation.Rad2Deg;

    public float WorldScaleX => MathF.Sqrt(A * A + C * C);

    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    public Vector2 WorldPosition => new(WorldX, WorldY);

    /// <summary>The rotation the world transform was last computed with: the local one, or what a constraint made of it.</summary>
    public float AppliedRotation { get; internal set; }

    public void SetToSetupPose()
    {
        var d = Data;
        X = d.X;
        Y = d.Y;
        Rotation = d.Rotation;
        ScaleX = d.ScaleX;
        ScaleY = d.ScaleY;
        ShearX = d.ShearX;
        ShearY = d.ShearY;
    }

    /// <summary>A point of the bone's own space in skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    /// <summary>A point of skeleton space in the bone's own space.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        var det = A * D - B * C;
        var inverse = det == 0f ? 0f : 1f / det;
        var x = world.X - WorldX;
        var y = world.Y - WorldY;
        return new Vector2((D * x - B * y) * inverse, (A * y - C * x) * inverse);
    }

    /// <summary>Computes the world transform from the local values with the rotation as applied.</summary>
    internal void UpdateWorldTransform()
    {
        var origin = OriginInParent();
        WorldX = origin.X;
        WorldY = origin.Y;
        var (pa, pb, pc, pd) = ParentAxes();
        var (la, lb, lc, ld) = LocalAxes(AppliedRotation);
        A = pa * la + pb * lc;
        B = pa * lb + pb * ld;
        C = pc * la + pd * lc;
        D = pc * lb + pd * ld;
    }

    /// <summary>Where the bone's origin lies in skeleton space: its position through the parent's whole transform.</summary>
    internal Vector2 OriginInParent() => Parent is { } p ? p.LocalToWorld(new Vector2(X, Y)) : new Vector2(X, Y);

    /// <summary>The parent's matrix as this bone's inherit rule sees it; identity at the root.</summary>
    internal (float A, float B, float C, float D) ParentAxes()
    {
        if (Parent is not { } p)
        {
            return (1f, 0f, 0f, 1f);
        }

        switch (Data.Inherit)
        {
            case BoneInherit.OnlyTranslation:
                return (1f, 0f, 0f, 1f);
            case BoneInherit.NoRotation:
                {
                    // Turn the parent's matrix back by the angle of its x axis.
                    var angle = MathF.Atan2(p.C, p.A);
                    var (sin, cos) = MathF.SinCos(-angle);
                    return (cos * p.A - sin * p.C, cos * p.B - sin * p.D, sin * p.A + cos * p.C, sin * p.B + cos * p.D);
                }

            case BoneInherit.NoScale:
                {
                    var sx = p.WorldScaleX;
                    var sy = p.WorldScaleY;
                    sx = sx == 0f ? 0f : 1f / sx;
                    sy = sy == 0f ? 0f : 1f / sy;
                    return (p.A * sx, p.B * sy, p.C * sx, p.D * sy);
                }

            default:
                return (p.A, p.B, p.C, p.D);
        }
    }

    /// <summary>The local matrix: the x axis at rotation + shear x, the y axis at rotation + 90° + shear y, scaled.</summary>
    internal (float A, float B, float C, float D) LocalAxes(float rotation)
    {
        var (sinX, cosX) = MathF.SinCos((rotation + ShearX) * Maths.Rotation.Deg2Rad);
        var (sinY, cosY) = MathF.SinCos((rotation + ShearY) * Maths.Rotation.Deg2Rad);
        return (cosX * ScaleX, -sinY * ScaleY, sinX * ScaleX, cosY * ScaleY);
    }

    public override string ToString() => Name;
}
