using Engine.Scene;

namespace Engine.Particles;

/// <summary>
/// Colliders the particles are tested against each step, and what happens to particles inside,
/// outside, entering or leaving them. A listed component that is not a
/// <see cref="IParticleTriggerCollider"/> takes no part.
/// </summary>
[Serializable]
public sealed class ParticleTriggers
{
    public bool Enabled;

    public List<Component> Colliders = [];

    public ParticleTriggerAction Inside;

    public ParticleTriggerAction Outside;

    public ParticleTriggerAction Enter = ParticleTriggerAction.Callback;

    public ParticleTriggerAction Exit;

    /// <summary>A particle's radius for the test, as a share of its size.</summary>
    public float RadiusScale = 0.5f;

    internal ParticleTriggerAction ActionFor(ParticleTriggerEventType type) => type switch
    {
        ParticleTriggerEventType.Inside => Inside,
        ParticleTriggerEventType.Outside => Outside,
        ParticleTriggerEventType.Enter => Enter,
        _ => Exit,
    };

    internal IEnumerable<string> Problems()
    {
        if (!(RadiusScale >= 0f))
        {
            yield return "Triggers.RadiusScale must not be negative";
        }
    }
}
