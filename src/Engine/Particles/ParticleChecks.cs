/*
 * Turns missing or invalid curves and gradients into messages prefixed with the module and field,
 * and yields nothing for valid ones.
 */
namespace Engine.Particles;

/// <summary>The content checks modules share: each problem names the module and the field.</summary>
internal static class ParticleChecks
{
    /// <summary>
    /// Runs lazily, so nothing is checked until the result is enumerated; a bad curve does not stop
    /// the ones after it from being checked.
    /// </summary>
    public static IEnumerable<string> Curves(string module, params (string Name, ParticleCurve? Curve)[] curves)
    {
        foreach (var (name, curve) in curves)
        {
            if (curve is null)
            {
                yield return $"{module}.{name} is missing";
            }
            else if (curve.Problem() is { } problem)
            {
                yield return $"{module}.{name}: {problem}";
            }
        }
    }

    public static IEnumerable<string> Color(string module, string name, ParticleGradient? gradient)
    {
        if (gradient is null)
        {
            yield return $"{module}.{name} is missing";
        }
        else if (gradient.Problem() is { } problem)
        {
            yield return $"{module}.{name}: {problem}";
        }
    }
}
