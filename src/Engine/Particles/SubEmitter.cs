namespace Engine.Particles;

/// <summary>Another system that emits where one of this system's particles is born or dies (sparks from a dying firework).</summary>
[Serializable]
public sealed class SubEmitter
{
    public ParticleSystem? System;

    public SubEmitterEvent Event = SubEmitterEvent.Death;

    public int EmitCount = 10;

    /// <summary>The emitted particles take the colour of the particle that caused them.</summary>
    public bool InheritColor;
}
