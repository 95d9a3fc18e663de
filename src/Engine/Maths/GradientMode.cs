namespace Engine.Maths;

public enum GradientMode
{
    /// <summary>Between two keys the value moves linearly from one to the other.</summary>
    Blend,

    /// <summary>Between two keys the value is that of the later key: hard steps, no blending.</summary>
    Fixed,
}
