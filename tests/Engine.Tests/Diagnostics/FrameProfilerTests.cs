/*
 * Tests the frame profiler of a headless run in its two uses: a stream of per-frame figures raised
 * through FrameRecorded, and per-component costs gathered when attribution is on. Recording lasts
 * as long as the object returned by Record is undisposed, so the tests wrap the measured steps in
 * a using block. The nested Allocator gives a known load, one 4096-byte array per update.
 */
using Engine.Diagnostics;
using Engine.Headless;
using Engine.Scene;

namespace Engine.Tests.Diagnostics;

public sealed class FrameProfilerTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void OffItReportsNothingAndRecordingItCountsAFramesObjectsAllocationsAndShares()
    {
        var profiler = _run.Runtime.Profiler;
        var frames = new List<FrameStats>();
        profiler.FrameRecorded += frames.Add;
        new SceneObject("allocator").AddComponent<Allocator>();
        var doomed = new SceneObject("doomed");
        new SceneObject("child").Transform.SetParent(doomed.Transform);
        _run.StepFrames(3);
        Assert.Empty(frames);

        using (profiler.Record())
        {
            // Destroyed with its child, so only the allocator object is left by the last recorded
            // frame.
            SceneObject.Destroy(doomed);
            _run.StepFrames(4);
        }

        _run.StepFrames(2);
        // Three frames ran before recording, so the four steps inside it are frames 4 to 7, and
        // frame 7 is not reported.
        Assert.Equal(3, frames.Count);
        var last = frames[^1];
        Assert.Equal(1, last.SceneObjects);
        // The array alone sets the lower bound; the upper one leaves room for its header and other
        // small allocations.
        Assert.InRange(last.AllocatedBytes, Allocator.Bytes, Allocator.Bytes * 4);
        Assert.All(frames, f => Assert.InRange(f.ScriptsMs + f.UpdateMs + f.LayoutMs + f.RenderMs + f.WaitMs, f.FrameMs - 0.001, f.FrameMs + 0.001));
        // A frame is complete when the next begins: the last one recorded ends with the recording, unreported.
        Assert.Equal([4L, 5L, 6L], frames.Select(f => f.Frame));
    }

    [Fact]
    public void AttributingNamesTheComponentsHooksWithTheirCalls()
    {
        var profiler = _run.Runtime.Profiler;
        new SceneObject("a").AddComponent<Allocator>();
        new SceneObject("b").AddComponent<Allocator>();

        using (profiler.Record(attribute: true))
        {
            _run.StepFrames(5);
        }

        var entry = Assert.Single(profiler.Components.Costliest(10), e => e.Name.Contains(nameof(Allocator), StringComparison.Ordinal));
        // Both allocators share one entry: 2 components times 5 frames make 10 calls.
        Assert.Equal(10, entry.Calls);
        Assert.Contains("Costliest components over 5 frames:", ProfileReport.Format(profiler, 5), StringComparison.Ordinal);
    }

    private sealed class Allocator : Component
    {
        public const int Bytes = 4096;

        public byte[]? Last { get; private set; }

        protected override void OnUpdate() => Last = new byte[Bytes];
    }
}
