namespace Engine.Tween;

/// <summary>What a tween does at the end of each loop but the last.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start and plays again.</summary>
    Restart = 0,

    /// <summary>Plays backwards to the start, then forwards again.</summary>
    Yoyo = 1,

    /// <summary>Plays again from where the last loop ended, adding the same change each loop.</summary>
    Incremental = 2,
}
