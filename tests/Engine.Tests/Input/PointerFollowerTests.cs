/*
 * Checks that a PointerFollower puts its object at the pointer's x and y every frame, keeps the
 * object's z, and allocates nothing while doing so.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Input;
using Engine.Scene;

namespace Engine.Tests.Input;

public sealed class PointerFollowerTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly SimulatedInput _input = new();

    public PointerFollowerTests() => _run.Runtime.Input.Source = _input;

    public void Dispose() => _run.Dispose();

    [Fact]
    public void TheObjectSitsUnderThePointerEachFrameAtItsOwnDepthWithoutAllocating()
    {
        var trail = new SceneObject("Trail");
        trail.Transform.Position = new Vector3(1, 2, 5);
        trail.AddComponent<PointerFollower>();

        _input.PointerPosition = new Vector2(300, 200);
        _run.Step();
        Assert.Equal(new Vector3(300, 200, 5), trail.Transform.Position);

        _input.PointerPosition = new Vector2(40, 60);
        _run.Step();
        Assert.Equal(new Vector3(40, 60, 5), trail.Transform.Position);

        // The two steps above have already run this path, so allocations made only on first use
        // fall outside the count. The count covers whole frames, but only what this thread
        // allocates.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            _input.PointerPosition = new Vector2(i, 720 - i);
            _run.Step();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The last pass has i = 199, so y is 720 - 199 = 521, and z is still the 5 set at the
        // start.
        Assert.Equal(new Vector3(199, 521, 5), trail.Transform.Position);
        Assert.Equal(0, allocated);
    }
}
