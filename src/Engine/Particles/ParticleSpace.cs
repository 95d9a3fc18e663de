using System.Numerics;

namespace Engine.Particles;

/// <summary>
/// The matrices one step of a system works with: from the emitter shape into simulation space,
/// from the system's own axes and from the world's into simulation space, from simulation space to
/// the world (for drawing), and the factors its scaling mode puts on speeds and sizes.
/// </summary>
internal readonly struct ParticleSpace
{
    private ParticleSpace(Matrix4x4 emit, Matrix4x4 ownToSimulation, Matrix4x4 worldToSimulation, Matrix4x4 toWorld, Vector3 moved, float speedScale, float sizeScale)
    {
        Emit = emit;
        OwnToSimulation = ownToSimulation;
        WorldToSimulation = worldToSimulation;
        ToWorld = toWorld;
        Moved = moved;
        SpeedScale = speedScale;
        SizeScale = sizeScale;
    }

    /// <summary>Shape space (before the shape's offsets are applied) to simulation space, where the emitter is at the end of the step.</summary>
    public Matrix4x4 Emit { get; }

    /// <summary>Directions in the system's own axes to simulation space (turned, not scaled).</summary>
    public Matrix4x4 OwnToSimulation { get; }

    /// <summary>Directions in world axes (gravity, world forces) to simulation space.</summary>
    public Matrix4x4 WorldToSimulation { get; }

    /// <summary>Simulation space to the world: what particles are drawn with.</summary>
    public Matrix4x4 ToWorld { get; }

    /// <summary>How far the emitter moved in the step, in simulation space (world simulation only): births spread along it.</summary>
    public Vector3 Moved { get; }

    public float SpeedScale { get; }

    public float SizeScale { get; }

    public static ParticleSpace Of(ParticleSystem system, Vector3 previousPosition, bool hasPrevious)
    {
        var transform = system.Transform;
        var main = system.Main;
        var worldRotation = Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(transform.Position);
        var scale = main.ScalingMode switch
        {
            ParticleScalingMode.Local => transform.LocalScale,
            _ => transform.LossyScale,
        };
        var shape = system.Shape.Offset;

        if (main.SimulationSpace == ParticleSimulationSpace.Local)
        {
            var toWorld = main.ScalingMode switch
            {
                ParticleScalingMode.Hierarchy => transform.LocalToWorld,
                ParticleScalingMode.Local => Matrix4x4.CreateScale(scale) * worldRotation,
                _ => worldRotation,
            };
            var emit = main.ScalingMode == ParticleScalingMode.Shape ? shape * Matrix4x4.CreateScale(scale) : shape;
            var worldToSimulation = Matrix4x4.Invert(toWorld, out var inverse) ? inverse : Matrix4x4.Identity;
            return new ParticleSpace(emit, Matrix4x4.Identity, worldToSimulation, toWorld, Vector3.Zero, 1f, 1f);
        }

        var ownToWorld = Matrix4x4.CreateScale(scale) * worldRotation;
        var worldEmit = shape * ownToWorld;
        var moved = hasPrevious ? transform.Position - previousPosition : Vector3.Zero;
        var factor = main.ScalingMode == ParticleScalingMode.Shape ? 1f : MathF.Abs(scale.X);
        return new ParticleSpace(worldEmit, worldRotation, Matrix4x4.Identity, Matrix4x4.Identity, moved, factor, factor);
    }
}
