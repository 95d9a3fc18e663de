namespace Engine.Particles;

public enum SubEmitterEvent
{
    /// <summary>When a particle is born.</summary>
    Birth,

    /// <summary>When a particle's life ends.</summary>
    Death,
}
