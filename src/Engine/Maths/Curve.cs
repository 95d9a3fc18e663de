namespace Engine.Maths;

/// <summary>
/// A function of time made of keys joined by cubic segments (Hermite, or Bezier where keys carry
/// weights), with chosen behaviour before the first and after the last key. Keys stay sorted by
/// time; the public fields are the saved state. Evaluating allocates nothing.
/// </summary>
[Serializable]
public sealed class Curve
{
    /// <summary>The keys in time order; edit through the key methods, which keep the order.</summary>
    public Keyframe[] Keys = [];

    public CurveWrapMode PreWrapMode = CurveWrapMode.Clamp;

    public CurveWrapMode PostWrapMode = CurveWrapMode.Clamp;

    public Curve()
    {
    }

    public Curve(params Keyframe[] keys)
    {
        Keys = [.. keys];
        Array.Sort(Keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public int Length => Keys.Length;

    public Keyframe this[int index] => Keys[index];

    /// <summary>The time of the first key, or 0 without keys.</summary>
    public float StartTime => Keys.Length == 0 ? 0f : Keys[0].Time;

    /// <summary>The time of the last key, or 0 without keys.</summary>
    public float EndTime => Keys.Length == 0 ? 0f : Keys[^1].Time;

    /// <summary>A straight line from one key to the other.</summary>
    public static Curve Linear(float startTime, float startValue, float endTime, float endValue)
    {
        var slope = endTime == startTime ? 0f : (endValue - startValue) / (endTime - startTime);
        return new Curve(new Keyframe(startTime, startValue, 0f, slope), new Keyframe(endTime, endValue, slope, 0f));
    }

    /// <summary>A curve that leaves the start and arrives at the end with zero slope.</summary>
    public static Curve EaseInOut(float startTime, float startValue, float endTime, float endValue) =>
        new(new Keyframe(startTime, startValue), new Keyframe(endTime, endValue));

    public static Curve Constant(float startTime, float endTime, float value) =>
        new(new Keyframe(startTime, value), new Keyframe(endTime, value));

    public float Evaluate(float time)
    {
        var keys = Keys;
        var count = keys.Length;
        if (count == 0)
        {
            return 0f;
        }

        if (count == 1)
        {
            return keys[0].Value;
        }

        var first = keys[0].Time;
        var last = keys[count - 1].Time;
        if (time < first)
        {
            time = Wrap(time, first, last, PreWrapMode);
        }
        else if (time > last)
        {
            time = Wrap(time, first, last, PostWrapMode);
        }

        // The segment [lo, hi] with keys[lo].Time <= time < keys[hi].Time.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return CurveSegment.Evaluate(in keys[lo], in keys[hi], time);
    }

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key in time order; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        var index = InsertionIndex(key.Time, skip: -1);
        if (index < 0)
        {
            return -1;
        }

        var keys = new Keyframe[Keys.Length + 1];
        Array.Copy(Keys, keys, index);
        keys[index] = key;
        Array.Copy(Keys, index, keys, index + 1, Keys.Length - index);
        Keys = keys;
        return index;
    }

    /// <summary>
    /// Replaces the key at an index, moving it to its place in time order; returns its new index. A
    /// key may not land on the time of another: then the old key stays and the old index is returned.
    /// </summary>
    public int MoveKey(int index, Keyframe key)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Keys.Length, nameof(index));
        var target = InsertionIndex(key.Time, skip: index);
        if (target < 0)
        {
            return index;
        }

        // The insertion index counts the moved key itself when it lies before the target.
        if (target > index)
        {
            target--;
            Array.Copy(Keys, index + 1, Keys, index, target - index);
        }
        else
        {
            Array.Copy(Keys, target, Keys, target + 1, index - target);
        }

        Keys[target] = key;
        return target;
    }

    public void RemoveKey(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Keys.Length, nameof(index));
        var keys = new Keyframe[Keys.Length - 1];
        Array.Copy(Keys, keys, index);
        Array.Copy(Keys, index + 1, keys, index, keys.Length - index);
        Keys = keys;
    }

    /// <summary>
    /// Gives a key one tangent on both sides, blended from the slopes to its neighbours: weight 0
    /// follows the slope from the previous key, 1 the slope to the next, 0.5 their average.
    /// </summary>
    public void SmoothTangents(int index, float weight = 0.5f)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Keys.Length, nameof(index));
        var key = Keys[index];
        var incoming = index > 0 ? Slope(Keys[index - 1], key) : (float?)null;
        var outgoing = index < Keys.Length - 1 ? Slope(key, Keys[index + 1]) : (float?)null;
        var tangent = (incoming, outgoing) switch
        {
            (float a, float b) => a + (b - a) * weight,
            (float a, null) => a,
            (null, float b) => b,
            _ => 0f,
        };
        Keys[index].InTangent = tangent;
        Keys[index].OutTangent = tangent;
    }

    public Curve Clone() => new() { Keys = [.. Keys], PreWrapMode = PreWrapMode, PostWrapMode = PostWrapMode };

    private static float Slope(in Keyframe a, in Keyframe b) => (b.Value - a.Value) / (b.Time - a.Time);

    /// <summary>Where a key at the time belongs, ignoring the key at <paramref name="skip"/>; -1 when the time is taken.</summary>
    private int InsertionIndex(float time, int skip)
    {
        var index = 0;
        for (var i = 0; i < Keys.Length; i++)
        {
            if (i == skip)
            {
                continue;
            }

            if (Keys[i].Time == time)
            {
                return -1;
            }

            if (Keys[i].Time < time)
            {
                index = i + 1;
            }
        }

        return index;
    }

    private static float Wrap(float time, float first, float last, CurveWrapMode mode)
    {
        var span = last - first;
        if (mode == CurveWrapMode.Clamp || span <= 0f)
        {
            return Math.Clamp(time, first, last);
        }

        if (mode == CurveWrapMode.Loop)
        {
            return first + Repeat(time - first, span);
        }

        var m = Repeat(time - first, 2f * span);
        return first + (m <= span ? m : 2f * span - m);
    }

    private static float Repeat(float t, float length)
    {
        var r = t % length;
        return r < 0f ? r + length : r;
    }
}
