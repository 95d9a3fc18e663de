namespace Engine.Animation;

/// <summary>Which clock drives a player.</summary>
public enum AnimationUpdateMode
{
    /// <summary>Game time: follows the time scale and stops while it is 0.</summary>
    Scaled,

    /// <summary>Real time, whatever the time scale (menus while the game is paused).</summary>
    Unscaled,
}
