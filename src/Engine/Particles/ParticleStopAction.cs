namespace Engine.Particles;

/// <summary>What happens to the system's object when it has stopped (after its last particle).</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>The object is deactivated.</summary>
    Disable,

    /// <summary>The object is destroyed.</summary>
    Destroy,

    /// <summary>Components of the object implementing <see cref="IParticleSystemStoppedHandler"/> are told.</summary>
    Callback,
}
