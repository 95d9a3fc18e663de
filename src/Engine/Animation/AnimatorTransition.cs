namespace Engine.Animation;

/// <summary>
/// A move from a state to another, taken in the first frame in which all its conditions hold and,
/// when it has an exit time, the state has played at least that far (in normalised time).
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string To = string.Empty;

    /// <summary>Normalised time of the source state from which the move may happen; negative for any time.</summary>
    public float ExitTime = -1f;

    /// <summary>Seconds over which the source state fades out into the target; 0 cuts.</summary>
    public float FadeLength;

    public List<AnimatorCondition> Conditions = [];

    public AnimatorTransition()
    {
    }

    public AnimatorTransition(string to, float exitTime = -1f, float fadeLength = 0f)
    {
        To = to;
        ExitTime = exitTime;
        FadeLength = fadeLength;
    }

    /// <summary>Adds a condition; returns the transition for chaining.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }
}
