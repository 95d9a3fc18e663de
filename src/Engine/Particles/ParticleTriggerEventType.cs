namespace Engine.Particles;

public enum ParticleTriggerEventType
{
    /// <summary>Particles inside a collider during the step.</summary>
    Inside,

    /// <summary>Particles outside every collider during the step.</summary>
    Outside,

    /// <summary>Particles that entered a collider in the step.</summary>
    Enter,

    /// <summary>Particles that left every collider in the step.</summary>
    Exit,
}
