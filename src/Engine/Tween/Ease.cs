namespace Engine.Tween;

/// <summary>
/// The shape of a tween's progress over time. The numbers are the ones scripts pass, so they are
/// fixed: never renumber a member (docs/tween-eases.md lists them).
/// </summary>
public enum Ease
{
    /// <summary>Not chosen: the tween takes <see cref="Tweens.DefaultEase"/>.</summary>
    Unset = 0,
    Linear = 1,
    InSine = 2,
    OutSine = 3,
    InOutSine = 4,
    InQuad = 5,
    OutQuad = 6,
    InOutQuad = 7,
    InCubic = 8,
    OutCubic = 9,
    InOutCubic = 10,
    InQuart = 11,
    OutQuart = 12,
    InOutQuart = 13,
    InQuint = 14,
    OutQuint = 15,
    InOutQuint = 16,
    InExpo = 17,
    OutExpo = 18,
    InOutExpo = 19,
    InCirc = 20,
    OutCirc = 21,
    InOutCirc = 22,
    InElastic = 23,
    OutElastic = 24,
    InOutElastic = 25,
    InBack = 26,
    OutBack = 27,
    InOutBack = 28,
    InBounce = 29,
    OutBounce = 30,
    InOutBounce = 31,

    /// <summary>Goes to the end and back as many times as the overshoot says (odd counts end at the end).</summary>
    Flash = 32,

    /// <summary>A flash whose swings get quicker towards the end.</summary>
    InFlash = 33,

    /// <summary>A flash whose swings get slower towards the end.</summary>
    OutFlash = 34,

    /// <summary>A flash quick in the middle, slow at both ends.</summary>
    InOutFlash = 35,

    /// <summary>A curve given by the caller (<see cref="TweenBase.SetEase(Func{float, float})"/>).</summary>
    Custom = 36,
}
