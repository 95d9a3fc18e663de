namespace Engine.Skeletal.Timelines;

/// <summary>The (x, y) properties of a bone a timeline can key.</summary>
public enum BoneVector
{
    /// <summary>An offset added to the setup position, in the parent's space.</summary>
    Position,

    /// <summary>Factors on the setup scale.</summary>
    Scale,

    /// <summary>Degrees added to the setup shear.</summary>
    Shear,
}
