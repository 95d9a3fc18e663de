using Engine.Headless;
using Engine.Scene;
using Engine.Tween;

namespace Engine.Tests.Tween;

/// <summary>A headless runtime stepped in frames of a quarter second, which add up without rounding.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected const float Frame = 0.25f;

    protected TweenTestBase()
    {
        Run = new HeadlessRunner();
        Tweens.DefaultEase = Ease.OutQuad;
    }

    protected HeadlessRunner Run { get; }

    /// <summary>Steps frames of <see cref="Frame"/> until the given seconds have passed.</summary>
    protected void Seconds(float seconds) => Run.StepFrames((int)MathF.Round(seconds / Frame), Frame);

    protected static Transform NewTransform(string name = "object") => new SceneObject(name).Transform;

    public void Dispose()
    {
        Run.Dispose();
        GC.SuppressFinalize(this);
    }
}
