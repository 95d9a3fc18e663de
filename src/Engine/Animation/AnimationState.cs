namespace Engine.Animation;

/// <summary>
/// One clip of a <see cref="ClipAnimation"/> as it plays: its play head in seconds or through its
/// length. Moving the head of a clip that is not playing does nothing.
/// </summary>
public sealed class AnimationState
{
    private readonly ClipAnimation _owner;

    internal AnimationState(ClipAnimation owner, AnimationClip clip)
    {
        _owner = owner;
        Clip = clip;
    }

    public AnimationClip Clip { get; }

    public string Name => Clip.Name;

    public float Length => Clip.Length;

    public bool IsPlaying => _owner.IsPlaying(Clip.Name) && ReferenceEquals(_owner.CurrentClip, Clip);

    /// <summary>Seconds played, not wrapped (a looping clip's second pass reads past its length).</summary>
    public float Time
    {
        get => (float)_owner.PlayheadOf(Clip);
        set => _owner.Seek(Clip, value);
    }

    /// <summary>The play time through the clip's length: 1 is one whole pass.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }
}
