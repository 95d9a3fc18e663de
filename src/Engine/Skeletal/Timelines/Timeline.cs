namespace Engine.Skeletal.Timelines;

/// <summary>
/// Keys of one property of a skeleton over an animation's time: a bone's rotation, position, scale
/// or shear, a slot's colour or attachment, or the draw order. Applying mixes the value at a time
/// into the current pose by an alpha (1 replaces it), so tracks and cross-fades layer.
/// </summary>
public abstract class Timeline
{
    private protected Timeline(int propertyId, float[] times)
    {
        if (times.Length == 0)
        {
            throw new ArgumentException("A timeline needs at least one key.", nameof(times));
        }

        PropertyId = propertyId;
        Times = times;
    }

    /// <summary>Which property of the skeleton the timeline drives; two timelines with one id drive the same thing.</summary>
    public int PropertyId { get; }

    public IReadOnlyList<float> Times { get; }

    public float Duration => Times[^1];

    /// <summary>Mixes the timeline's value at a time into the pose.</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>Puts the property back to the setup pose.</summary>
    public abstract void Reset(Skeleton skeleton);

    /// <summary>The last key at or before the time, or -1 before the first key.</summary>
    private protected static int KeyAt(float[] times, float time)
    {
        if (time < times[0])
        {
            return -1;
        }

        int low = 0, high = times.Length - 1;
        while (low < high)
        {
            var mid = (low + high + 1) >> 1;
            if (times[mid] <= time)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }

        return low;
    }
}
