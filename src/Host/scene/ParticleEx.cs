using Engine.Particles;
using Engine.Rendering;
using Engine.Scene;

namespace Host.Scene;

/// <summary>Makes the particles below it draw only inside sprite masks (or only outside them), set when it starts.</summary>
public sealed class ParticleEx : Component
{
    public bool visibleInsideMask;

    public List<ParticleSystem> psList = [];

    protected override void OnStart()
    {
        psList = GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        var interaction = visibleInsideMask ? SpriteMaskInteraction.VisibleInsideMask : SpriteMaskInteraction.VisibleOutsideMask;
        foreach (var system in psList)
        {
            if (system.GetComponent<ParticleSystemRenderer>() is { } renderer)
            {
                renderer.MaskInteraction = interaction;
            }
        }
    }
}
