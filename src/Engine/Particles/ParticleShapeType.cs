namespace Engine.Particles;

/// <summary>Where particles start and which way they go (in the shape's space before its offsets).</summary>
public enum ParticleShapeType
{
    /// <summary>From the centre, in every direction.</summary>
    Point,

    /// <summary>From a disc (or its rim) in the XY plane, outwards.</summary>
    Circle,

    /// <summary>From a disc in the XY plane, along +Z, spreading up to the angle at the rim.</summary>
    Cone,

    /// <summary>From inside a box, along +Z.</summary>
    Box,

    /// <summary>From a line along X of twice the radius, along +Y.</summary>
    Edge,

    /// <summary>From a ball (or its surface), outwards.</summary>
    Sphere,
}
