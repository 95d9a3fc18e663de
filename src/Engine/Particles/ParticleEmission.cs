namespace Engine.Particles;

/// <summary>When particles are made: per second, per unit the system moves, and in bursts.</summary>
[Serializable]
public sealed class ParticleEmission
{
    public bool Enabled = true;

    /// <summary>Particles per second, read at the system's time through the cycle.</summary>
    public ParticleCurve RateOverTime = new(10f);

    /// <summary>Particles per world unit the system's object moves.</summary>
    public ParticleCurve RateOverDistance = new(0f);

    public List<ParticleBurst> Bursts = [];

    internal IEnumerable<string> Problems()
    {
        foreach (var problem in ParticleChecks.Curves("Emission", ("RateOverTime", RateOverTime), ("RateOverDistance", RateOverDistance)))
        {
            yield return problem;
        }

        for (var i = 0; i < Bursts.Count; i++)
        {
            var burst = Bursts[i];
            foreach (var problem in ParticleChecks.Curves($"Emission.Bursts[{i}]", ("Count", burst?.Count)))
            {
                yield return problem;
            }

            if (burst is null)
            {
                continue;
            }

            if (burst.Cycles < 0 || !(burst.Interval > 0f) || !(burst.Time >= 0f))
            {
                yield return $"Emission.Bursts[{i}] needs a time of 0 or more, cycles of 0 or more and an interval above 0";
            }

            if (!(burst.Probability is >= 0f and <= 1f))
            {
                yield return $"Emission.Bursts[{i}].Probability must be 0 to 1";
            }
        }
    }
}
