namespace Engine.Animation;

/// <summary>What a clip does when playback reaches its end.</summary>
public enum AnimationWrapMode
{
    /// <summary>On a clip: the same as <see cref="Once"/>. On a player: use the clip's own mode.</summary>
    Default,

    /// <summary>Plays to the end, shows the last frame and stops.</summary>
    Once,

    /// <summary>Starts over from the beginning.</summary>
    Loop,

    /// <summary>Plays forwards, then backwards, and again.</summary>
    PingPong,

    /// <summary>Holds the last frame and keeps playing.</summary>
    ClampForever,
}
