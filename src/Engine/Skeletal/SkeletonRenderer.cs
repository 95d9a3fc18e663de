namespace Engine.Skeletal;

/// <summary>A world skeleton played by its own <see cref="SkeletonPlayer"/>, starting with an animation of its fields.</summary>
public sealed class SkeletonRenderer : WorldSkeleton
{
    /// <summary>The animation set on track 0 when the skeleton is made; empty for none.</summary>
    public string Animation = string.Empty;

    public bool Loop = true;

    /// <summary>Multiplies the time the player gets (and the player has a time scale of its own).</summary>
    public float TimeScale = 1f;

    private SkeletonPlayer? _player;

    /// <summary>The tracks and callbacks; made with the skeleton.</summary>
    public SkeletonPlayer? Player
    {
        get
        {
            _ = Skeleton;
            return _player;
        }
    }

    public override Skeleton? Initialize()
    {
        var skeleton = base.Initialize();
        _player = skeleton is null ? null : new SkeletonPlayer(skeleton.Data);
        if (_player is not null)
        {
            SkeletonSetup.Start(_player, Animation, Loop, Name);
        }

        return skeleton;
    }

    private protected override void Advance(Skeleton skeleton, float deltaTime)
    {
        _player!.Update(deltaTime * TimeScale);
        _player.Apply(skeleton);
    }
}
