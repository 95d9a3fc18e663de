/*
 * Checks that no garbage collection happens while allocations stay within a region's budget, that
 * exceeding it ends the region, and that a region can be begun anew. The region affects the whole
 * process, so Dispose ends it after each test, even one that failed halfway.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class NoCollectionRegionTests : IDisposable
{
    private const long Budget = 32L * 1024 * 1024;

    public void Dispose() => NoCollectionRegion.End();

    [Fact]
    public void AllocatingWithinTheBudgetCollectsNothingUntilTheRegionEnds()
    {
        Assert.True(NoCollectionRegion.Begin(Budget));
        // Read after Begin, so a collection made while starting the region is not counted.
        var collections = GC.CollectionCount(0);
        var kept = Allocate(Budget / 4);

        Assert.True(NoCollectionRegion.IsActive);
        Assert.Equal(collections, GC.CollectionCount(0));
        Assert.True(NoCollectionRegion.End());
        Assert.False(NoCollectionRegion.IsActive);
        // A second End finds no region in force and reports that by returning false.
        Assert.False(NoCollectionRegion.End());
        GC.KeepAlive(kept);
    }

    [Fact]
    public void AllocatingBeyondTheBudgetEndsTheRegionAndEndingItThenIsHarmless()
    {
        Assert.True(NoCollectionRegion.Begin(Budget));
        var collections = GC.CollectionCount(0);
        var kept = Allocate(Budget * 2);

        Assert.False(NoCollectionRegion.IsActive);
        Assert.True(GC.CollectionCount(0) > collections);
        Assert.False(NoCollectionRegion.End());
        // Keeps the arrays reachable up to here, past the last measurement.
        GC.KeepAlive(kept);
    }

    [Fact]
    public void BeginningAgainReplacesTheRegionInForce()
    {
        Assert.True(NoCollectionRegion.Begin(Budget));
        Assert.True(NoCollectionRegion.Begin(Budget));

        Assert.True(NoCollectionRegion.IsActive);
        Assert.True(NoCollectionRegion.End());
    }

    // Small arrays, kept: each counts against the region's small-object budget and none can be collected early.
    private static List<byte[]> Allocate(long bytes)
    {
        var kept = new List<byte[]>();
        // Rounds up to whole 16 KB arrays, which stay under the runtime's large-object threshold;
        // 8 MB takes 512 of them.
        for (long total = 0; total < bytes; total += 16 * 1024)
        {
            kept.Add(new byte[16 * 1024]);
        }

        return kept;
    }
}
