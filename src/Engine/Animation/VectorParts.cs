/*
 * Carries one to four floats in a Vector4, with zeros in the unused parts when packing and those
 * parts dropped when unpacking. The plain overloads and the "To" methods do the conversions, and
 * the generic Pack and Unpack choose among them for callers that have only a type parameter.
 * MemberAccessor also looks the plain ones up by name and parameter type through reflection, so
 * their signatures must stay in step with it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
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

    /// <summary>Packs any of the animatable types; each instantiation folds to its own overload.</summary>
    public static Vector4 Pack<T>(T value)
        where T : struct
    {
        // Unsafe.As reinterprets the bits without a check; the type comparison before it is what
        // makes that valid, so the two types must match in each branch.
        if (typeof(T) == typeof(float))
        {
            return Pack(Unsafe.As<T, float>(ref value));
        }

        if (typeof(T) == typeof(Vector2))
        {
            return Pack(Unsafe.As<T, Vector2>(ref value));
        }

        if (typeof(T) == typeof(Vector3))
        {
            return Pack(Unsafe.As<T, Vector3>(ref value));
        }

        if (typeof(T) == typeof(Vector4))
        {
            return Unsafe.As<T, Vector4>(ref value);
        }

        return typeof(T) == typeof(Color) ? Pack(Unsafe.As<T, Color>(ref value)) : throw new NotSupportedException($"{typeof(T).Name} is not animatable.");
    }

    /// <summary>
    /// The inverse of Pack. Each branch converts into a local of the concrete type first, because
    /// Unsafe.As needs a variable to reinterpret by reference.
    /// </summary>
    public static T Unpack<T>(Vector4 value)
        where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            var x = ToSingle(value);
            return Unsafe.As<float, T>(ref x);
        }

        if (typeof(T) == typeof(Vector2))
        {
            var v = ToVector2(value);
            return Unsafe.As<Vector2, T>(ref v);
        }

        if (typeof(T) == typeof(Vector3))
        {
            var v = ToVector3(value);
            return Unsafe.As<Vector3, T>(ref v);
        }

        if (typeof(T) == typeof(Vector4))
        {
            return Unsafe.As<Vector4, T>(ref value);
        }

        var color = typeof(T) == typeof(Color) ? ToColor(value) : throw new NotSupportedException($"{typeof(T).Name} is not animatable.");
        return Unsafe.As<Color, T>(ref color);
    }

    public static float ToSingle(Vector4 value) => value.X;

    public static Vector2 ToVector2(Vector4 value) => new(value.X, value.Y);

    public static Vector3 ToVector3(Vector4 value) => new(value.X, value.Y, value.Z);

    public static Vector4 ToVector4(Vector4 value) => value;

    public static Color ToColor(Vector4 value) => value;

    /// <summary>
    /// Works on its own copy, so the caller's vector stays as it was and the result must be used:
    /// part 1 of (1, 2, 3, 0) set to 5 returns (1, 5, 3, 0). An index outside 0..2 writes W.
    /// </summary>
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

    /// <summary>
    /// The weight is not clamped: from 2 to 6, 0.25 gives 3 and 1.5 overshoots to 8.
    /// </summary>
    public static Vector4 Lerp(Vector4 from, Vector4 to, float weight) => from + (to - from) * weight;
}
