using System.Numerics;

namespace Engine.Skeletal;

/// <summary>A point with a direction in its bone's space: where a muzzle flash or a thrown stone starts.</summary>
public sealed class PointAttachment : Attachment
{
    internal PointAttachment(string name)
        : base(name)
    {
    }

    public float X { get; internal set; }

    public float Y { get; internal set; }

    /// <summary>Degrees in the bone's space.</summary>
    public float Rotation { get; internal set; }

    public Vector2 ComputeWorldPosition(Bone bone) => bone.LocalToWorld(new Vector2(X, Y));

    /// <summary>The point's direction in skeleton space, in degrees.</summary>
    public float ComputeWorldRotation(Bone bone)
    {
        var (sin, cos) = MathF.SinCos(Rotation * Maths.Rotation.Deg2Rad);
        return MathF.Atan2(bone.C * cos + bone.D * sin, bone.A * cos + bone.B * sin) * Maths.Rotation.Rad2Deg;
    }
}
