/*
 * Sorts its keys once on construction, then evaluates by finding the two keys around a time and
 * blending their values and slopes.
 */
namespace Engine.Content.Assets;

/// <summary>
/// A curve of keys joined by cubic Hermite segments; before the first key and after the last the
/// end values hold.
/// </summary>
public sealed class CurveAsset
{
    public CurveAsset(string name, IEnumerable<CurveKey> keys)
    {
        Name = name;
        // The sort is stable, so keys with equal times keep their given order.
        Keys = [.. keys.OrderBy(k => k.Time)];
    }

    public string Name { get; }

    public IReadOnlyList<CurveKey> Keys { get; }

    public float Evaluate(float time)
    {
        if (Keys.Count == 0)
        {
            return 0f;
        }

        if (time <= Keys[0].Time)
        {
            return Keys[0].Value;
        }

        var last = Keys[^1];
        if (time >= last.Time)
        {
            return last.Value;
        }

        // Relies on sorted keys and stops in range because time is below the last key's.
        var i = 1;
        while (Keys[i].Time < time)
        {
            i++;
        }

        var a = Keys[i - 1];
        var b = Keys[i];
        var span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }

        // Slopes are per unit of time, so they are scaled by span to fit t in 0..1. With flat keys
        // (0, 0) and (2, 4), time 1 gives t = 0.5 and the value 2.
        var t = (time - a.Time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Value
            + (t3 - 2 * t2 + t) * span * a.OutTangent
            + (-2 * t3 + 3 * t2) * b.Value
            + (t3 - t2) * span * b.InTangent;
    }
}
