using Engine.Animation;
using Engine.Maths;
using Engine.Scene;

namespace Engine.Tests.Animation;

/// <summary>Small clips for the tests.</summary>
internal static class Clips
{
    /// <summary>Moves the local position x from 0 to <paramref name="to"/> over the length, linearly.</summary>
    public static AnimationClip MoveX(string name, float length, float to = 10f, AnimationWrapMode wrap = AnimationWrapMode.Once)
    {
        var clip = new AnimationClip(name, wrap);
        clip.SetCurve<Transform>(string.Empty, "LocalPosition.X", Curve.Linear(0f, 0f, length, to));
        return clip;
    }

    /// <summary>Holds the local position x at a value for the length.</summary>
    public static AnimationClip HoldX(string name, float length, float value)
    {
        var clip = new AnimationClip(name, AnimationWrapMode.Loop);
        clip.SetCurve<Transform>(string.Empty, "LocalPosition.X", Curve.Constant(0f, length, value));
        return clip;
    }

    /// <summary>A clip with no curves, only a length and events.</summary>
    public static AnimationClip Events(string name, float length, AnimationWrapMode wrap, params AnimationEvent[] events)
    {
        var clip = new AnimationClip(name, wrap) { Length = length };
        foreach (var e in events)
        {
            clip.AddEvent(e);
        }

        return clip;
    }
}
