namespace Engine.Particles;

/// <summary>A number of particles emitted at once at a time of the cycle, repeated <see cref="Cycles"/> times.</summary>
[Serializable]
public sealed class ParticleBurst
{
    /// <summary>Seconds into the cycle.</summary>
    public float Time;

    public ParticleCurve Count = new(10f);

    /// <summary>How many times it fires per cycle, <see cref="Interval"/> apart; 0 repeats for the rest of the cycle.</summary>
    public int Cycles = 1;

    public float Interval = 0.01f;

    /// <summary>The chance, 0..1, that each firing emits.</summary>
    public float Probability = 1f;

    public ParticleBurst()
    {
    }

    public ParticleBurst(float time, float count)
    {
        Time = time;
        Count = new ParticleCurve(count);
    }
}
