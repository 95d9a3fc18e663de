using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.Tween;

namespace Host.ScriptComponents;

/// <summary>
/// What the path items share: a straight flight from start to end bent by one curve picked at
/// random for the flight, the heading from one point to another in whole degrees, and the flight
/// itself along the points.
/// </summary>
internal static class BentPath
{
    /// <summary>Points of a bent path: the start, 99 points between, the end.</summary>
    public const int BentPointCount = 101;

    /// <summary>
    /// The two points, or with usable curves 101 points whose inner ones are offset by curve k
    /// (one k for both axes) evaluated at their place t in 0..1; the ends stay where they are.
    /// </summary>
    public static Vector3[] Build(Vector3 start, Vector3 end, Curve[]? x, Curve[]? y, bool bendX)
    {
        var usable = bendX ? Math.Min(x?.Length ?? 0, y?.Length ?? 0) : y?.Length ?? 0;
        if (usable < 1)
        {
            return [start, end];
        }

        var k = RandomValues.Range(0, usable);
        var points = new Vector3[BentPointCount];
        points[0] = start;
        points[^1] = end;
        for (var i = 1; i < BentPointCount - 1; i++)
        {
            var t = i * 0.01f;
            var p = Vector3.Lerp(start, end, t);
            p.Y += y![k].Evaluate(t);
            if (bendX)
            {
                p.X += x![k].Evaluate(t);
            }

            points[i] = p;
        }

        return points;
    }

    /// <summary>The direction from a to b in whole degrees (halves to the even neighbour): asin of the rise, mirrored when b lies left of a.</summary>
    public static int Heading(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dy = b.Y - a.Y;
        var d = MathF.Sqrt((dx * dx) + (dy * dy));
        if (d == 0f)
        {
            return 0;
        }

        // Rounded to a ten-thousandth first, so a half degree that float maths left a hair off still rounds as a half.
        var degrees = Math.Round(Math.Asin(Math.Clamp(dy / d, -1f, 1f)) * (180.0 / Math.PI), 4);
        var theta = (int)Math.Round(degrees, MidpointRounding.ToEven);
        return b.X < a.X ? 180 - theta : theta;
    }

    /// <summary>Turns a component's own object to face the heading; a mirrored object (x scale not 1) turns half round further back.</summary>
    public static void Face(Transform own, Vector3 start, Vector3 end)
    {
        var heading = Heading(start, end);
        own.LocalEulerAngles = new Vector3(0f, 0f, own.LocalScale.X != 1f ? heading - 180 : heading);
    }

    /// <summary>Puts the object on the first point and starts it along the rest in world space.</summary>
    public static Tweener Fly(Transform moving, Vector3[] points, float seconds, PathKind kind, int resolution, Ease ease)
    {
        moving.Position = points[0];
        return TransformTweens.Path(moving, points.AsSpan(1), seconds, kind, Math.Max(1, resolution)).SetEase(ease);
    }
}
