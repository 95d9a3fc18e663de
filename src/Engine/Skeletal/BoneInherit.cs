namespace Engine.Skeletal;

/// <summary>What a bone takes from its parent besides the position of its origin, which always follows the parent.</summary>
public enum BoneInherit
{
    /// <summary>The parent's whole transform: rotation, scale, shear and reflection.</summary>
    All,

    /// <summary>Only the position: the bone turns and scales in skeleton space.</summary>
    OnlyTranslation,

    /// <summary>Scale, shear and reflection, but not the rotation of the parent's x axis.</summary>
    NoRotation,

    /// <summary>Rotation, shear and reflection, with the parent's axes taken at unit length.</summary>
    NoScale,
}
