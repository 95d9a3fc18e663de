namespace Engine.Particles;

/// <summary>A component on a system's object with <see cref="ParticleStopAction.Callback"/>, told when the system has stopped.</summary>
public interface IParticleSystemStoppedHandler
{
    void OnParticleSystemStopped();
}
