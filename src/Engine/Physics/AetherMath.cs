using System.Numerics;
using System.Runtime.CompilerServices;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>Conversions between the engine's vectors and the physics library's own.</summary>
internal static class AetherMath
{
    public static AetherVector ToAether(this Vector2 v) => Unsafe.As<Vector2, AetherVector>(ref v);

    public static Vector2 ToNumerics(this AetherVector v) => Unsafe.As<AetherVector, Vector2>(ref v);

    /// <summary>The angle of a rotation about the z axis, in radians: where it turns the x axis.</summary>
    public static float AngleOf(Quaternion rotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(right.Y, right.X);
    }

    public static Quaternion RotationOf(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
}
