namespace Engine.Particles;

/// <summary>A component on a system's object told after a step in which particles met a trigger with a callback action.</summary>
public interface IParticleTriggerHandler
{
    void OnParticleTrigger();
}
