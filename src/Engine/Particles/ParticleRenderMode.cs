namespace Engine.Particles;

public enum ParticleRenderMode
{
    /// <summary>Quads facing the camera.</summary>
    Billboard,

    /// <summary>Quads facing the camera, stretched back along the particle's motion (sparks, rain).</summary>
    StretchedBillboard,

    /// <summary>Quads in the system's own XY plane (particles lying on a panel or the ground).</summary>
    Local,
}
