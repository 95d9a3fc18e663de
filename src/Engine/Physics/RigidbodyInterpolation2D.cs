namespace Engine.Physics;

public enum RigidbodyInterpolation2D
{
    /// <summary>The transform shows the pose of the last fixed step.</summary>
    None,

    /// <summary>Between fixed steps the transform is drawn between the last two poses, so motion looks smooth at any frame rate.</summary>
    Interpolate,
}
