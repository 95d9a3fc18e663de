namespace Engine.Physics;

public enum RigidbodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,

    /// <summary>Moved by its velocity or by hand only; pushes dynamic bodies aside.</summary>
    Kinematic,

    /// <summary>Never moves by itself.</summary>
    Static,
}
