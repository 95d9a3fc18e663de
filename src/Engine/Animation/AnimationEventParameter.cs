namespace Engine.Animation;

/// <summary>Which argument, if any, an <see cref="AnimationEvent"/> passes to its method.</summary>
public enum AnimationEventParameter
{
    None,
    String,
    Float,
    Int,
}
