/*
 * Checks when the splash changes from its looping "in" animation to "out", and what it does once
 * "out" has ended. The CMD_INIT_COMPLETE event asks for the change, but it is held back until
 * three seconds have passed. Time moves only through the steps the tests make.
 */
using Engine.Animation;
using Engine.Headless;
using Engine.Scene;
using Host.Scene;
using Host.Shell;

namespace Host.Tests.Shell;

public sealed class VirtualSplashTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly VirtualSplash _splash;
    private readonly Animator _animator;

    public VirtualSplashTests()
    {
        var obj = new SceneObject("splash");
        // The object stays inactive until the animator has both states and the splash is attached,
        // so activation finds everything it needs to play "in".
        obj.SetActive(false);
        _animator = obj.AddComponent<Animator>();
        _animator.AddState("in", new AnimationClip { Name = "in", Length = 1f }, loop: true);
        _animator.AddState("out", new AnimationClip { Name = "out", Length = 1f }, loop: false);
        _splash = obj.AddComponent<VirtualSplash>();
        obj.SetActive(true);
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void AnEarlyInitCompleteWaitsForThreeSeconds()
    {
        Assert.Equal("in", _animator.CurrentStateName);
        StepTo(1f);
        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_INIT_COMPLETE);
        // The event came at 1 s, yet "in" still plays at about 2.9 s and "out" at about 3.05 s,
        // which places the change near 3 s.
        StepTo(2.9f);
        Assert.Equal("in", _animator.CurrentStateName);
        StepTo(3.05f);
        Assert.Equal("out", _animator.CurrentStateName);
    }

    [Fact]
    public void ALateInitCompletePlaysOutAtOnce()
    {
        StepTo(5f);
        Assert.Equal("in", _animator.CurrentStateName);
        // No step follows the dispatch, so past three seconds the handler itself must start "out".
        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_INIT_COMPLETE);
        Assert.Equal("out", _animator.CurrentStateName);
    }

    [Fact]
    public void TheEndOfTheOutAnimationHandsOverAndAllowsTapEffects()
    {
        var handedOver = false;
        MyEventHandlerX listener = _ => handedOver = true;
        EventDispatcher.GameWorld.AddEventListener(ControllerCommand.CMD_VIRTUAL_SPLASH_COMPLETE, listener);
        ClickShowEffect.canShow = false;
        // Calls the animation event's receiver directly instead of playing the clip. The step
        // after it lets the splash's destruction take effect before IsAlive is asked.
        _splash.OnEvent("end");
        _run.Step();
        EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_VIRTUAL_SPLASH_COMPLETE, listener);

        Assert.True(handedOver);
        Assert.True(ClickShowEffect.canShow);
        Assert.False(EngineObject.IsAlive(_splash));
    }

    /// <summary>
    /// The argument is a point on the clock since startup, not a duration. Steps are 0.05 s, so the
    /// clock can end up to one step beyond it.
    /// </summary>
    private void StepTo(float seconds)
    {
        while (Engine.Loop.Time.RealtimeSinceStartup < seconds)
        {
            _run.Step(0.05f);
        }
    }
}
