namespace Engine.Particles;

public enum ParticleSortMode
{
    /// <summary>Newer particles drawn over older ones.</summary>
    YoungestInFront,

    /// <summary>Older particles drawn over newer ones.</summary>
    OldestInFront,
}
