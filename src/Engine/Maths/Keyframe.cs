namespace Engine.Maths;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time and the slopes on either side of it. An
/// infinite tangent holds the value until the next key (a step). Weights, used only where
/// <see cref="WeightedMode"/> says so, stretch a tangent along the time axis; a third of the
/// segment (the default) is the plain Hermite shape.
/// </summary>
public struct Keyframe : IEquatable<Keyframe>
{
    public const float DefaultWeight = 1f / 3f;

    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;
    public float InWeight;
    public float OutWeight;
    public KeyframeWeights WeightedMode;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
        InWeight = DefaultWeight;
        OutWeight = DefaultWeight;
        WeightedMode = KeyframeWeights.None;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent, float inWeight, float outWeight)
        : this(time, value, inTangent, outTangent)
    {
        InWeight = inWeight;
        OutWeight = outWeight;
        WeightedMode = KeyframeWeights.Both;
    }

    internal readonly bool HasOutWeight => (WeightedMode & KeyframeWeights.Out) != 0;

    internal readonly bool HasInWeight => (WeightedMode & KeyframeWeights.In) != 0;

    public readonly bool Equals(Keyframe other) =>
        Time == other.Time && Value == other.Value && InTangent == other.InTangent && OutTangent == other.OutTangent &&
        InWeight == other.InWeight && OutWeight == other.OutWeight && WeightedMode == other.WeightedMode;

    public override readonly bool Equals(object? obj) => obj is Keyframe k && Equals(k);

    public override readonly int GetHashCode() => HashCode.Combine(Time, Value, InTangent, OutTangent, InWeight, OutWeight, WeightedMode);

    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);

    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);
}
