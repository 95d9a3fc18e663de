namespace Host.Audio;

/// <summary>The kind of a rhythm signal or tap.</summary>
public enum AMP_Type
{
    None = 0,

    /// <summary>Tap, good.</summary>
    ClickZhon = 1,

    /// <summary>Tap, perfect.</summary>
    ClickShang = 2,

    /// <summary>Hold, good.</summary>
    LongPressZhon = 3,

    /// <summary>Hold, perfect.</summary>
    LongPressShang = 4,
    Miss = 5,

    /// <summary>A note begins.</summary>
    Star = 6,

    /// <summary>A note ends.</summary>
    End = 7,
}
