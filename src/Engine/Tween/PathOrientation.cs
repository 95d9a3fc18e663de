namespace Engine.Tween;

/// <summary>Whether a path tween also turns its target to face along the path.</summary>
public enum PathOrientation
{
    None = 0,

    /// <summary>Forward (+Z) points along the path, up stays world up (3D objects).</summary>
    Forward = 1,

    /// <summary>Right (+X) points along the path by a turn about Z (flat and UI objects).</summary>
    Planar = 2,
}
