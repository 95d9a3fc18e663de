/*
 * Tests ClickShowEffect, which shows a copy of its effect object where the user taps. Taps are
 * made by changing the simulated input and stepping frames; results are read from useList and the
 * component's children. The constructor supplies a tagged main camera, through which screen
 * positions become world positions. The canShow switch is static, so Dispose turns it off for the
 * next test.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Host.Scene;

namespace Host.Tests.Scene;

public sealed class ClickShowEffectTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly SimulatedInput _input = new();
    private readonly SceneObject _effect = new("Sparkle");

    public ClickShowEffectTests()
    {
        _run.Runtime.Input.Source = _input;
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        _effect.SetActive(false);
    }

    public void Dispose()
    {
        ClickShowEffect.canShow = false;
        _run.Dispose();
    }

    [Fact]
    public void TapsShowNothingUntilTheSharedSwitchIsOnForEveryInstance()
    {
        var first = Effect("first");
        var second = Effect("second");
        Tap(new Vector2(640, 360));
        Assert.Equal((0, 0), (first.useList.Count, second.useList.Count));

        ClickShowEffect.canShow = true;
        Tap(new Vector2(640, 360));
        Assert.Equal((1, 1), (first.useList.Count, second.useList.Count));
        var copy = first.useList[0];
        Assert.Equal(first.Transform, copy.Transform.Parent);
        Assert.True(copy.ActiveInHierarchy);
        // The tap at (640, 360) is the screen's centre and the camera stands at x = y = 0, so the
        // copy lands on the origin, with Z put to 0.
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
    }

    [Fact]
    public void TheTapAfterTheLastAllowedCopyMovesTheOldest()
    {
        var shower = Effect("shower");
        ClickShowEffect.canShow = true;
        // Five taps fill the list to its limit, so the sixth has to reuse the entry at the front.
        for (var i = 0; i < 5; i++)
        {
            Tap(new Vector2(100 + (i * 100), 360));
        }

        var oldest = shower.useList[0];
        Tap(new Vector2(1180, 600));
        Assert.Equal(5, shower.useList.Count);
        Assert.Equal(5, shower.Transform.ChildCount);
        // The reused copy goes to the back, which keeps the list ordered from oldest to newest.
        Assert.Same(oldest, shower.useList[^1]);
        var expected = Camera.Main!.ScreenToWorldPoint(new Vector3(1180, 600, 0)) with { Z = 0f };
        Assert.Equal(expected, oldest.Transform.Position);
    }

    [Fact]
    public void WithoutAnEffectTheComponentRemovesItself()
    {
        var bare = new SceneObject("bare").AddComponent<ClickShowEffect>();
        _run.StepFrames(2);
        Assert.Null(bare.SceneObject.GetComponent<ClickShowEffect>());
    }

    private ClickShowEffect Effect(string name)
    {
        var shower = new SceneObject(name).AddComponent<ClickShowEffect>();
        shower.effect = _effect;
        // The effect must be assigned before this step, because a component that runs without one
        // removes itself.
        _run.Step();
        return shower;
    }

    private void Tap(Vector2 position)
    {
        _input.PointerPosition = position;
        // One frame pressed and one released: without the release, the next tap would be a held
        // button, not a new press.
        _input.MouseButtons = 1;
        _run.Step();
        _input.MouseButtons = 0;
        _run.Step();
    }
}
