namespace Engine.Maths;

/// <summary>Which tangents of a <see cref="Keyframe"/> use their weight.</summary>
[Flags]
public enum KeyframeWeights
{
    None = 0,
    In = 1,
    Out = 2,
    Both = In | Out,
}
