namespace Engine.Skeletal;

/// <summary>
/// One key of an animation's event timeline: the event, the time it fires and its values. Keys are
/// made when the skeleton loads, so firing one hands out this object and allocates nothing.
/// </summary>
public sealed class SkeletonEvent
{
    internal SkeletonEvent(SkeletonEventData data, float time, int intValue, float floatValue, string stringValue)
    {
        Data = data;
        Time = time;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public SkeletonEventData Data { get; }

    public string Name => Data.Name;

    /// <summary>Seconds into the animation.</summary>
    public float Time { get; }

    public int Int { get; }

    public float Float { get; }

    public string String { get; }

    public override string ToString() => $"{Name} at {Time}";
}
