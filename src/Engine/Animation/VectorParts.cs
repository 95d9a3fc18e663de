using System.Numerics;
using Engine.Maths;

namespace Engine.Animation;

/// <summary>Conversions between the animatable value types and the <see cref="Vector4"/> that carries their parts.</summary>
internal static class VectorParts
{
    public static Vector4 Pack(float value) => new(value, 0f, 0f, 0f);

    public static Vector4 Pack(Vector2 value) => new(value, 0f, 0f);

    public static Vector4 Pack(Vector3 value) => new(value, 0f);

    public static Vector4 Pack(Vector4 value) => value;

    public static Vector4 Pack(Color value) => value;

    public static float ToSingle(Vector4 value) => value.X;

    public static Vector2 ToVector2(Vector4 value) => new(value.X, value.Y);

    public static Vector3 ToVector3(Vector4 value) => new(value.X, value.Y, value.Z);

    public static Vector4 ToVector4(Vector4 value) => value;

    public static Color ToColor(Vector4 value) => value;

    public static Vector4 With(Vector4 value, int part, float x)
    {
        switch (part)
        {
            case 0: value.X = x; break;
            case 1: value.Y = x; break;
            case 2: value.Z = x; break;
            default: value.W = x; break;
        }

        return value;
    }

    public static Vector4 Lerp(Vector4 from, Vector4 to, float weight) => from + (to - from) * weight;
}
