/*
 * Checks two line drawers: MyLineList, which links scene objects by rippling lines, and
 * BgWithPointLine, which joins nearby UI points and the pointer by pooled lines. LinkedPair and
 * Constellation build the objects for each. Tests then place the ends, step frames and read
 * positions, alpha values and the contents of lineList, useLineList and linePool. Lines are
 * updated only as frames run, so each change of position needs a step before it can be checked.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Input;
using Engine.Lines;
using Engine.Scene;
using Engine.UI;
using Host.Scene;

namespace Host.Tests.Scene;

public sealed class LineDrawingTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly SimulatedInput _input = new();

    public LineDrawingTests()
    {
        _run.Runtime.Input.Source = _input;
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void ALinkOfTenUnitsGrowsFiveWavePointsAFrameThenShowsAllTwentyOne()
    {
        var (list, end) = LinkedPair(new Vector3(10, 0, 0));
        list.AddLine(7, end);
        // Adding an id that is already in use must create neither a second link nor a second
        // component.
        list.AddLine(7, end);
        Assert.Single(list.lineList);
        Assert.Single(list.SceneObject.GetComponents<MyLineRender>());
        var line = list.lineList[7].lineRenderer!;

        var shown = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            _run.Step();
            shown.Add(line.PositionCount);
        }

        // Ten units at half a unit a point make 20 intervals and so 21 points. The count grows
        // from the start point by five a frame, 1 + 5, 1 + 10, 1 + 15, 1 + 20, and then stays.
        Assert.Equal([6, 11, 16, 21, 21], shown);
        var link = list.lineList[7];
        Assert.Equal(21, link.wayPoints.Count);
        // Both ends are drawn half a unit above their objects. The ripple is added to that height,
        // which is why 0.5 is subtracted below.
        Assert.Equal(new Vector3(0, 0.5f, 0), line.GetPosition(0));
        Assert.Equal(new Vector3(10, 0.5f, 0), line.GetPosition(20));
        Assert.All(Enumerable.Range(0, 21), i => Assert.Equal(i * 0.5f, line.GetPosition(i).X, 4));

        // The amplitude grows to the middle and shrinks after: the ripple is widest there.
        var phase = link.addTime;
        // Dividing a point's height by the sine at its index leaves the amplitude: 0.09 at point
        // 10 and 0.02 at point 3, so 0.01 for each point after the first on the rising half. The
        // phase must come from the last frame stepped, as the positions do.
        var middle = MathF.Abs(line.GetPosition(10).Y - 0.5f) / MathF.Abs(MathF.Sin((10 / 37.5f) - phase));
        var early = MathF.Abs(line.GetPosition(3).Y - 0.5f) / MathF.Abs(MathF.Sin((3 / 37.5f) - phase));
        Assert.Equal(0.09f, middle, 4);
        Assert.Equal(0.02f, early, 4);
    }

    [Fact]
    public void ClearingALinkDestroysItsLineAndComponent()
    {
        var (list, end) = LinkedPair(new Vector3(3, 0, 0));
        list.AddLine(1, end);
        list.AddLine(2, end);
        var first = list.lineList[1];
        var lineObject = first.lineGo!;
        _run.Step();

        list.ClearLineById(1);
        // No link has id 99, so this call must change nothing and not throw.
        list.ClearLineById(99);
        // The line object and the component are destroyed by the time this frame has run, so the
        // alive checks come after it.
        _run.Step();
        Assert.False(EngineObject.IsAlive(lineObject));
        Assert.False(EngineObject.IsAlive(first));
        Assert.Equal([2], list.lineList.Keys);

        list.Clear();
        _run.Step();
        Assert.Empty(list.lineList);
        Assert.Empty(list.SceneObject.GetComponents<MyLineRender>());
    }

    [Fact]
    public void PointsBounceAtTheCanvasEdgesAndCloseOnesAreJoinedByFadingLines()
    {
        var (background, points) = Constellation(3);
        _run.Step();
        background.maxDistance = 100f;
        Place(points[0], new Vector2(0, 0), new Vector2(50, 0));
        Place(points[1], new Vector2(40, 0), Vector2.Zero);
        Place(points[2], new Vector2(0, 100), Vector2.Zero);
        // Point 0 moves 50 × 0.1 = 5 units before the lines are laid, so it ends at (5, 0), 35
        // from point 1. Point 2 is then about 100.1 away, just over the limit.
        _run.Step(0.1f);

        // 0 and 1 are 45 apart (0.45 of the way): alpha 1 - 0.45 + 0.1; 2 is exactly 100 from 0.
        var join = background.useLineList[new BgWithPointLine.IndexPair(0, 1)].GetComponent<Line>()!;
        // A line answers to its pair in either order.
        Assert.True(join.isThisLine(1, 0));
        Assert.Equal(new Vector2(5, 0), join.rectTran!.AnchoredPosition);
        Assert.Equal(35f, join.rectTran.SizeDelta.X, 3);
        // The alpha is 1 - 35 / 100 + 0.1 = 0.75.
        Assert.Equal(0.75f, join.image!.Color.A, 3);
        Assert.False(background.useLineList.ContainsKey(new BgWithPointLine.IndexPair(0, 2)));

        // Point 1 drifts off: its line goes back to the pool, switched off, and is the next one used.
        Place(points[1], new Vector2(300, 0), Vector2.Zero);
        _run.Step(0.1f);
        Assert.Single(background.linePool);
        Assert.False(join.SceneObject.ActiveSelf);
        Place(points[2], new Vector2(20, 0), Vector2.Zero);
        _run.Step(0.1f);
        Assert.Empty(background.linePool);
        Assert.True(join.SceneObject.ActiveSelf);
        Assert.Same(join.SceneObject, background.useLineList[new BgWithPointLine.IndexPair(0, 2)]);

        // Bouncing: beyond the half width it is put on the edge and turns back.
        Place(points[0], new Vector2(background.halfX - 2, 0), new Vector2(50, 0));
        _run.Step(0.1f);
        Assert.Equal(background.halfX, points[0].rectTran!.AnchoredPosition.X);
        Assert.Equal(new Vector2(-50, 0), points[0].speed);
    }

    [Fact]
    public void TheAlphaFollowsTheDistanceAndThePointerHasLinesOfItsOwn()
    {
        var (background, points) = Constellation(2);
        _run.Step();
        background.maxDistance = 100f;
        Place(points[0], new Vector2(0, 0), Vector2.Zero);
        Place(points[1], new Vector2(20, 0), Vector2.Zero);

        // The pointer at the screen's centre is the canvas's centre.
        _input.PointerPosition = new Vector2(640, 360);
        _run.Step(0.1f);

        // A distance of 20 out of 100 gives 1 - 0.2 + 0.1 = 0.9.
        Assert.Equal(0.9f, background.useLineList[new BgWithPointLine.IndexPair(0, 1)].GetComponent<Line>()!.image!.Color.A, 3);
        // The pointer takes part as one more end under PointerIndex, and its line starts at its
        // place on the canvas, here (0, 0).
        var pointerLine = background.useLineList[new BgWithPointLine.IndexPair(BgWithPointLine.PointerIndex, 1)];
        Assert.NotSame(background.useLineList[new BgWithPointLine.IndexPair(0, 1)], pointerLine);
        Assert.Equal(Vector2.Zero, pointerLine.RectTransform!.AnchoredPosition);
        // Three lines: one between the points and one from the pointer to each of them, even to
        // point 0, which lies right under it.
        Assert.Equal(3, background.useLineList.Count);
    }

    [Fact]
    public void PointsPartingAndMeetingAgainAllocateNothingOnceEveryLineHasBeenPooled()
    {
        var (background, points) = Constellation(6);
        _run.Step();
        background.maxDistance = 100f;
        // Lays the points in a row. At a step of 10 the outermost two are 50 apart, so all 6 × 5 /
        // 2 = 15 pairs are within 100; at 120 even neighbours are too far apart.
        void Spread(float step)
        {
            for (var i = 0; i < points.Length; i++)
            {
                Place(points[i], new Vector2(i * step, 0), Vector2.Zero);
            }
        }

        // Every pair close: all fifteen lines made; apart, every one goes back to the pool at once (a line's first
        // switching off has a cost of its own); together again, all come back from the pool.
        Spread(10);
        _run.Step(0.1f);
        Assert.Equal(15, background.useLineList.Count);
        Spread(120);
        _run.Step(0.1f);
        Assert.Equal(15, background.linePool.Count);
        Spread(10);
        _run.Step(0.1f);
        // Lines left over are summed in an integer and checked after the loop, because an
        // assertion inside the measured stretch could allocate memory itself and spoil the count.
        var linesLeftApart = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 3; round++)
        {
            Spread(120);
            _run.Step(0.1f);
            linesLeftApart += background.useLineList.Count;
            Spread(10);
            _run.Step(0.1f);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, linesLeftApart);
        Assert.Equal(15, background.useLineList.Count);
        Assert.Equal(0, allocated);
    }

    private (MyLineList List, SceneObject End) LinkedPair(Vector3 endPosition)
    {
        var template = new SceneObject("line template");
        template.AddComponent<LineRenderer>();
        template.SetActive(false);
        var start = new SceneObject("start");
        // The list sits on the start object at the origin, so each link runs from there to the end
        // passed to AddLine.
        var list = start.AddComponent<MyLineList>();
        list.lineGo = template;
        var end = new SceneObject("end");
        end.Transform.Position = endPosition;
        return (list, end);
    }

    /// <summary>Points scattered at random when they start; no line joins them until the test sets a distance.</summary>
    private (BgWithPointLine Background, Point[] Points) Constellation(int count)
    {
        var canvas = new SceneObject("canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();

        // The canvas has its screen size from its first frame on; the background comes later, as a panel would.
        _run.Step();
        var template = new SceneObject("line", rectTransform: true);
        template.AddComponent<Image>();
        template.AddComponent<Line>();
        // With the pivot at its left end, a line is placed on one point and reaches the other by
        // its width alone. The checks of AnchoredPosition and SizeDelta depend on this.
        template.RectTransform!.Pivot = new Vector2(0, 0.5f);
        template.SetActive(false);

        var holder = new SceneObject("stars", rectTransform: true);
        holder.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var background = holder.AddComponent<BgWithPointLine>();
        background.linePfb = template;
        background.maxDistance = 0f;
        background.lineArea = holder.Transform;
        var points = new Point[count];
        // The points are created in index order, and the tests rely on points[i] being number i in
        // an IndexPair.
        for (var i = 0; i < count; i++)
        {
            var so = new SceneObject($"point {i}", rectTransform: true);
            so.Transform.SetParent(holder.Transform, worldPositionStays: false);
            points[i] = so.AddComponent<Point>();
        }

        return (background, points);
    }

    /// <summary>
    /// Call this only after the first step: a point picks a random place when it starts, which
    /// would overwrite the position set here. The speed is in canvas units a second, and zero keeps
    /// the point where it is put.
    /// </summary>
    private static void Place(Point point, Vector2 position, Vector2 speed)
    {
        point.rectTran!.AnchoredPosition = position;
        point.speed = speed;
    }
}
