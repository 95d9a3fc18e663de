using System.Numerics;

namespace Engine.Particles;

/// <summary>
/// A volume that particle triggers test against. Colliders of a physics layer implement it; the
/// system asks once per particle per step, in world space.
/// </summary>
public interface IParticleTriggerCollider
{
    /// <summary>Whether a particle at a world point, of the given radius, touches the volume.</summary>
    bool Overlaps(Vector3 worldPoint, float radius);
}
