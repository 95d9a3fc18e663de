namespace Engine.Tween;

/// <summary>What a <see cref="Tweener"/> reads and writes, which fixes the types of its getter and setter.</summary>
internal enum ValueKind
{
    Float,
    Vector2,
    Vector3,
    Vector4,
    Color,

    /// <summary>A colour whose alpha alone moves; the rest is read back each frame.</summary>
    Alpha,

    /// <summary>A rotation along the shortest arc.</summary>
    Quaternion,

    /// <summary>A rotation through Euler angles as given, written as a quaternion.</summary>
    Euler,

    /// <summary>A point moving along a <see cref="TweenPath"/>.</summary>
    Path,

    /// <summary>A vector plus offsets from a shake or punch.</summary>
    VectorOffsets,

    /// <summary>A rotation turned by Euler offsets from a shake or punch.</summary>
    RotationOffsets,
}
