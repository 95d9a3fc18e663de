namespace Engine.Particles;

public enum ParticleSimulationSpace
{
    /// <summary>Particles live in the system's own space: they move, turn and scale with it.</summary>
    Local,

    /// <summary>Particles live in the world: once emitted, they stay behind when the system moves.</summary>
    World,
}
