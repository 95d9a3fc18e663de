/*
 * Covers flying objects along curved or fixed paths, from the heading and path arithmetic in
 * BentPath to the components that run the flights. Most flight tests prepare the component on an
 * inactive object, since activation is what starts a flight or captures its path. Time advances
 * only through the host's frame stepping, so frame counts stand for durations at 60 frames a
 * second. The host also records sound effects, which the delayed flight needs.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.UI;
using Host.Resources;
using Host.ScriptComponents;
using Host.Tests.Audio;
using TestSupport;

namespace Host.Tests.ScriptComponents;

public sealed class PathItemTests : IDisposable
{
    private readonly AudioHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Headings on the left side continue past 90 degrees instead of wrapping to negative values:
    /// (-1, -1) gives 225 and not -135, while straight down gives -90. Two equal points have no
    /// direction and give 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 45)]
    [InlineData(-1f, 1f, 135)]
    [InlineData(0f, -1f, -90)]
    [InlineData(-1f, -1f, 225)]
    [InlineData(0f, 0f, 0)]
    [InlineData(0.5f, 0f, 0)]
    public void HeadingIsTheDirectionInWholeDegrees(float x, float y, int expected) =>
        Assert.Equal(expected, BentPath.Heading(Vector3.Zero, new Vector3(x, y, 0)));

    /// <summary>
    /// Ties go to the even degree, so 1.5 and 2.5 both become 2 and 0.5 becomes 0. Rounding halves
    /// away from zero would break three of these four rows.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0)]
    [InlineData(1.5, 2)]
    [InlineData(2.5, 2)]
    [InlineData(44.4, 44)]
    public void HalfDegreesRoundToTheEvenNeighbour(double degrees, int expected)
    {
        var radians = degrees * Math.PI / 180.0;
        Assert.Equal(expected, BentPath.Heading(Vector3.Zero, new Vector3((float)Math.Cos(radians), (float)Math.Sin(radians), 0)));
    }

    [Fact]
    public void BentPathHasItsEndsExactlyAndTheCurveBetweenThem()
    {
        var start = new Vector3(1, 2, 0);
        var end = new Vector3(11, 2, 0);
        var lift = Constant(5f); // not zero at t = 0 and 1, and still the ends stay put
        var points = BentPath.Build(start, end, null, [lift], bendX: false);
        Assert.Equal(101, points.Length);
        Assert.Equal((start, end), (points[0], points[^1]));
        // Index 50 of 0 to 100 is halfway: x is 1 + 10 * 0.5 = 6 and y is 2 plus the lift of 5.
        Assert.Equal(new Vector3(6, 7, 0), points[50]);

        // At index 10 the straight line is at (2, 2). The x curve adds -1 and the y curve adds 3,
        // which gives (1, 5).
        var sideways = BentPath.Build(start, end, [Constant(-1f)], [Constant(3f)], bendX: true);
        Assert.Equal(1f, sideways[10].X, 0.0001f);
        Assert.Equal(5f, sideways[10].Y, 0.0001f);
        // Without a y curve nothing is bent, even if an x curve is given, and the path is just its
        // two ends.
        Assert.Equal([start, end], BentPath.Build(start, end, [Constant(1f)], [], bendX: true));
        Assert.Equal([start, end], BentPath.Build(start, end, null, [], bendX: false));
    }

    [Fact]
    public void NorFlightLastsTenOverSpeedWhateverTheDistanceAndEndsWithItsCallbacks()
    {
        var calls = new List<string>();
        var (item, from, to) = Nor(new Vector3(0, 0, 0), new Vector3(300, 40, 0));
        item.AddEvent(() => calls.Add("script"));
        item.endFun = new UIEvent();
        item.endFun.AddListener(() => calls.Add("content"));
        item.SceneObject.SetActive(true);
        // Activation places the object on its start point at once, before any frame has run.
        Assert.Equal(from.Position, item.Transform.Position);

        _host.Run.StepFrames(38); // 0.633 s
        Assert.Empty(calls);
        Assert.NotEqual(to.Position, item.Transform.Position);
        _host.Run.StepFrames(3); // past 0.667 s
        // The script's function runs before the event set up in the content.
        Assert.Equal(["script", "content"], calls);
        Assert.Equal(to.Position, item.Transform.Position);

        // A completion given to the flight takes the place of the content's event.
        calls.Clear();
        // The points are passed directly here. The script's function still runs first, and only
        // the content's event is replaced.
        item.Play(from.Position, to.Position, () => calls.Add("given"));
        _host.Run.StepFrames(41);
        Assert.Equal(["script", "given"], calls);
    }

    [Fact]
    public void ActivatingAgainMidFlightRestartsWithoutTheFirstFlightsCallbacks()
    {
        var calls = 0;
        var (item, from, _) = Nor(Vector3.Zero, new Vector3(10, 0, 0));
        item.AddEvent(() => calls++);
        item.SceneObject.SetActive(true);
        _host.Run.StepFrames(30);
        // Deactivation halfway must end the first flight for good. The second one starts again
        // from the beginning.
        item.SceneObject.SetActive(false);
        item.SceneObject.SetActive(true);
        Assert.Equal(from.Position, item.Transform.Position);
        // Sixty frames have passed in total, more than the first flight needed, so a surviving
        // callback would have fired by now. The second flight is only 30 frames old and ends
        // within the next 12.
        _host.Run.StepFrames(30);
        Assert.Equal(0, calls);
        _host.Run.StepFrames(12);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void NorWithoutPointsSaysWhichIsMissingAndStaysPut()
    {
        using var log = new LogCapture();
        var obj = new SceneObject("coin");
        obj.SetActive(false);
        var item = obj.AddComponent<LuaDotweenPathItemNor>();
        item.endPoint = new SceneObject("end").Transform;
        obj.SetActive(true);
        _host.Run.StepFrames(5);
        // A missing start is reported once and by name. No flight begins, so the object does not
        // move.
        Assert.Equal([LuaDotweenPathItemNor.MissingStart], log.Errors);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
    }

    [Fact]
    public void FinishedFlyerGoesBackToThePool()
    {
        var template = new SceneObject("coin template");
        template.SetActive(false);
        template.AddComponent<LuaDotweenPathItemNor>();
        ObjectPool.CreatePool(template);
        var coin = ObjectPool.Spawn(template);
        var item = coin.GetComponent<LuaDotweenPathItemNor>()!;
        item.starPoint = new SceneObject("from").Transform;
        // Ending the flight returns the object to its pool and drops the start point, so the next
        // user does not inherit it. The next spawn gives the same object back.
        item.OnEndDestroy();
        Assert.False(coin.ActiveSelf);
        Assert.Null(item.starPoint);
        Assert.Same(coin, ObjectPool.Spawn(template));
    }

    [Fact]
    public void BattleFlyerActivatedBeforeItsPositionsStaysWhereItIs()
    {
        var obj = new SceneObject("arrow");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(4, 4, 0);
        var item = obj.AddComponent<LuaDotweenPathItemNorForWar>();
        var ended = 0;
        item.AddEvent(() => ended++);
        obj.SetActive(true);
        _host.Run.StepFrames(50);
        Assert.Equal(new Vector3(4, 4, 0), obj.Transform.Position);
        // Play also refuses explicit points until SetPosition has been called, and returns null
        // instead of a flight.
        Assert.Null(item.Play(Vector3.Zero, Vector3.One));

        // Setting the positions does not start anything by itself. The object has to be activated
        // again to fly.
        item.SetPosition(new Vector3(1, 1, 0), new Vector3(5, 1, 0));
        obj.SetActive(false);
        obj.SetActive(true);
        _host.Run.StepFrames(45);
        Assert.Equal(new Vector3(5, 1, 0), obj.Transform.Position);
        // A single call shows that the earlier activation without positions did not count as a
        // finished flight.
        Assert.Equal(1, ended);
    }

    [Fact]
    public void DelayedFlightLeavesAfterItsDelayWithItsSoundAndFacesItsWay()
    {
        var obj = new SceneObject("reward");
        var item = obj.AddComponent<LuaDotweenPathItem>();
        // The delay is in milliseconds, so after 15 frames, or 0.25 s, the object must still be
        // waiting in silence.
        item.delayTime = 300;
        item.flyTime = 0.5f;
        item.soundName = "common_click";
        item.animationCurves = [Constant(0f)];
        var done = false;
        item.DelayPlay(Vector3.Zero, new Vector3(-2, 2, 0), () => done = true);

        _host.Run.StepFrames(15); // 0.25 s
        Assert.Empty(_host.Effects);
        Assert.Equal(Vector3.Zero, item.Transform.Position);
        Assert.True(_host.StepUntil(() => _host.Effects.Count == 1), "the arrival sound plays as it leaves");
        // The way from (0, 0) to (-2, 2) points up and left, which is a heading of 135 degrees.
        Assert.Equal(135f, item.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.Equal(101, item.paths.Length);
        Assert.True(_host.StepUntil(() => done));
        Assert.Equal(new Vector3(-2, 2, 0), item.Transform.Position);
    }

    [Fact]
    public void MirroredFlyerTurnsHalfRoundBack()
    {
        var obj = new SceneObject("mirrored");
        obj.Transform.LocalScale = new Vector3(-1, 1, 1);
        var item = obj.AddComponent<LuaDotweenPathItem>();
        item.Play(Vector3.Zero, new Vector3(1, 1, 0), null);
        // A negative x scale flips the picture, so the heading of 45 is turned back by 180. The
        // resulting -135 reads as 225 in the range of the Euler angles.
        Assert.Equal(45f - 180f + 360f, item.Transform.LocalEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void FixedPathFollowsItsPointsInTheGivenTime()
    {
        var points = new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0) }.Select((p, i) =>
        {
            var t = new SceneObject("p" + i).Transform;
            t.Position = p;
            return t;
        }).ToArray();
        var obj = new SceneObject("walker");
        obj.SetActive(false);
        var item = obj.AddComponent<DotweenPathItem>();
        item.path = points;
        item.time = 1f;
        item.pathMode = Engine.Tween.PathKind.Linear;
        obj.SetActive(true);
        // The last point moves after activation. The first Play still ends at (2, 2), because the
        // positions were taken when the object was activated.
        points[2].Position = new Vector3(9, 9, 0);
        item.Play();
        _host.Run.StepFrames(62);
        Assert.Equal(new Vector3(2, 2, 0), obj.Transform.Position);

        // With this flag the points are read again on each Play, so the same walk now ends at (9,
        // 9).
        item.alwaysInitPath = true;
        item.Play();
        _host.Run.StepFrames(62);
        Assert.Equal(new Vector3(9, 9, 0), obj.Transform.Position);
    }

    /// <summary>
    /// Two keys of equal value give a flat curve, which makes the expected offset the same at every
    /// point of a path.
    /// </summary>
    private static Curve Constant(float value) => new([new Keyframe { Time = 0, Value = value }, new Keyframe { Time = 1, Value = value }]);

    /// <summary>
    /// Returns the flyer still inactive, so a test can attach its callbacks before activation
    /// starts the flight.
    /// </summary>
    private static (LuaDotweenPathItemNor Item, Transform From, Transform To) Nor(Vector3 from, Vector3 to)
    {
        var start = new SceneObject("start").Transform;
        start.Position = from;
        var end = new SceneObject("end").Transform;
        end.Position = to;
        var obj = new SceneObject("coin");
        obj.SetActive(false);
        var item = obj.AddComponent<LuaDotweenPathItemNor>();
        item.starPoint = start;
        item.endPoint = end;
        item.acX = [Constant(0f)];
        item.acY = [Constant(1f)];
        return (item, start, end);
    }
}
