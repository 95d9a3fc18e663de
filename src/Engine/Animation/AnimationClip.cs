using Engine.Maths;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// Keyframed values of an object's components over time, plus events that call methods by name.
/// A clip is an asset: players share it and bind it to their own object. The public fields are the
/// saved state; edit through the methods (or call <see cref="MarkChanged"/>) so players rebind.
/// </summary>
public sealed class AnimationClip
{
    public string Name = string.Empty;

    /// <summary>Seconds; grows to cover the curves and events added through the methods.</summary>
    public float Length;

    public float FrameRate = 60f;

    public AnimationWrapMode WrapMode = AnimationWrapMode.Once;

    public List<CurveBinding> Curves = [];

    public List<AnimationEvent> Events = [];

    public AnimationClip()
    {
    }

    public AnimationClip(string name, AnimationWrapMode wrapMode = AnimationWrapMode.Once)
    {
        Name = name;
        WrapMode = wrapMode;
    }

    internal int Version { get; private set; }

    /// <summary>Sets the curve of a member, replacing the one it had.</summary>
    public void SetCurve(string path, string componentType, string member, Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var index = Curves.FindIndex(b => b.Targets(path, componentType, member));
        var binding = new CurveBinding(path, componentType, member, curve);
        if (index >= 0)
        {
            Curves[index] = binding;
        }
        else
        {
            Curves.Add(binding);
        }

        Length = MathF.Max(Length, curve.EndTime);
        MarkChanged();
    }

    public void SetCurve<T>(string path, string member, Curve curve) where T : Component =>
        SetCurve(path, typeof(T).Name, member, curve);

    public void ClearCurves()
    {
        Curves.Clear();
        MarkChanged();
    }

    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        Events.Add(animationEvent);
        Length = MathF.Max(Length, animationEvent.Time);
        MarkChanged();
    }

    /// <summary>Tells players that the curves or events were edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Applies the clip at a time to an object once, without playing it (previews, tools).</summary>
    public void SampleAnimation(SceneObject root, float time) => new BoundClip(this, root).Sample(time, 1f);
}
