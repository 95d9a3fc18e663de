namespace Engine.Lines;

public enum LineAlignment
{
    /// <summary>The band faces the camera drawing it.</summary>
    View,

    /// <summary>The band lies in the object's XY plane (faces along its Z axis).</summary>
    TransformZ,
}
