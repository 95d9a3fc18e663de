namespace Engine.Particles;

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the living ones finish their lives, then the system has stopped.</summary>
    StopEmitting,

    /// <summary>No new particles and the living ones are removed: stopped at once.</summary>
    StopEmittingAndClear,
}
