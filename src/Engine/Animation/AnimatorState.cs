namespace Engine.Animation;

/// <summary>A named state of an <see cref="Animator"/>: a clip played at a speed, looping or not.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = string.Empty;

    /// <summary>The clip; a state without one ends as soon as it starts.</summary>
    public AnimationClip? Clip;

    public float Speed = 1f;

    public bool Loop;

    /// <summary>The state played when this one, not looping, reaches its end; empty for none.</summary>
    public string NextState = string.Empty;

    public List<AnimatorTransition> Transitions = [];

    public AnimatorTransition AddTransition(string to, float exitTime = -1f, float fadeLength = 0f)
    {
        var transition = new AnimatorTransition(to, exitTime, fadeLength);
        Transitions.Add(transition);
        return transition;
    }
}
