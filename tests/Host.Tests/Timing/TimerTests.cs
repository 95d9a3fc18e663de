/*
 * Checks time and frame tasks on TimerManager by stepping frames of chosen length and recording
 * which callbacks ran. Time tasks are measured in delay units and frame tasks in frames, and the
 * two differ in how they treat a zero delay and where they report errors. The last test uses a
 * bare Timer, with no frames behind it, to check how ids are given out.
 */
using Engine.Headless;
using Engine.Scene;
using Host.Timing;

namespace Host.Tests.Timing;

public sealed class TimerTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly TimerManager _timers;
    private readonly List<string> _calls = [];

    public TimerTests()
    {
        _timers = new SceneObject("timers").AddComponent<TimerManager>();
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void AOneShotRunsOnceAfterItsDelayAndFreesItsId()
    {
        Assert.Same(_timers, TimerManager.Instance);
        var id = _timers.AddTimeTask(() => _calls.Add("once"), 1000);
        // Nine frames reach 0.9 s, short of the 1000 ms delay, and three more reach 1.2 s. A
        // finished task gives up its id, so deleting it then returns false.
        _run.StepFrames(9, 0.1f);
        Assert.Empty(_calls);
        _run.StepFrames(3, 0.1f);
        Assert.Equal(["once"], _calls);
        Assert.False(_timers.DelTimeTask(id));
        Assert.Equal(0, _timers.myTimer.TimeTaskCount);
    }

    [Theory]
    [InlineData(500f, ETimeUnit.Millisecond, 0, 163, 9)] // endless: every 500 ms, 4.89 s of frames
    [InlineData(2f, ETimeUnit.Second, 3, 300, 3)] // three runs, two seconds apart, within 9 s
    [InlineData(2f, ETimeUnit.Second, 3, 180, 2)] // the third is due at 6 s
    public void RepeatingTasksRunTheirCount(float delay, ETimeUnit unit, int count, int frames, int expectedRuns)
    {
        var runs = 0;
        _timers.AddTimeTask(() => runs++, delay, unit, count);
        _run.StepFrames(frames, 0.03f);
        Assert.Equal(expectedRuns, runs);
    }

    [Fact]
    public void AStalledFrameIsCaughtUpOneRunPerFrame()
    {
        var runs = new List<int>();
        _timers.AddTimeTask(() => runs.Add(Engine.Loop.Time.FrameCount), 100, ETimeUnit.Millisecond, 0);
        // The clock reads 10, 360, 372, 384, 396, 408 and 420 ms after frames 1 to 7. The next due
        // time moves on from the previous due time, not from the late run, so 400 ms is met in
        // frame 6.
        _run.Step(0.01f);
        _run.Step(0.35f);
        _run.StepFrames(5, 0.012f);

        // Due at 100, 200 and 300 ms, all past at 360 ms: one run in each of frames 2 to 4, then
        // back on schedule (400 ms falls in frame 6).
        Assert.Equal([2, 3, 4, 6], runs);
    }

    [Fact]
    public void FrameTasksWithNoDelayRunInsideTheCall()
    {
        // A zero delay runs the callback before AddFrameTask returns. With a single run nothing is
        // left to schedule, so the id is 0. With three runs the first happens in the call, and a
        // real id covers the other two.
        Assert.Equal(0, _timers.AddFrameTask(() => _calls.Add("now"), 0));
        Assert.Equal(["now"], _calls);

        var id = _timers.AddFrameTask(() => _calls.Add("thrice"), 0, 3);
        Assert.NotEqual(0, id);
        Assert.Equal(["now", "thrice"], _calls);
        _run.StepFrames(4);
        Assert.Equal(["now", "thrice", "thrice", "thrice"], _calls);
    }

    [Fact]
    public void AFrameTaskAddedDuringAFrameRunsTwoCountsLater()
    {
        var counter = 0;
        var ranAt = -1;
        // This task counts frames and was added first, so it has already counted the current frame
        // when the second task reads it. The second is added at count 3 and runs at count 5.
        _timers.AddFrameTask(() => counter++, 1, 0);
        _run.StepFrames(3);
        var addedAt = counter;
        _timers.AddFrameTask(() => ranAt = counter, 2);
        _run.StepFrames(3);
        Assert.Equal(addedAt + 2, ranAt);
    }

    [Fact]
    public void DeletingByNameRemovesOnlyTheFirstAndFreesItsOwnId()
    {
        var first = _timers.AddTimeTask(() => _calls.Add("first"), 100, name: "tick");
        var second = _timers.AddTimeTask(() => _calls.Add("second"), 100, name: "tick");
        // Names need not be unique. The first task with the name goes, its id stops working at
        // once, and the second still runs.
        Assert.True(_timers.DelTimeTaskByName("tick"));
        Assert.False(_timers.DelTimeTask(first));
        _run.StepFrames(10, 0.05f);
        Assert.Equal(["second"], _calls);
        Assert.False(_timers.DelTimeTask(second));
        Assert.False(_timers.DelTimeTaskByName("tick"));
    }

    [Fact]
    public void TasksAddedByACallbackWaitForTheNextCheck()
    {
        // The outer task runs in the first step and the inner one has no delay, so its first run
        // happens inside that same callback. The second run waits for the next frame.
        _timers.AddFrameTask(() => _timers.AddFrameTask(() => _calls.Add("inner"), 0, 2), 1);
        _run.Step();
        Assert.Equal(["inner"], _calls);
        _run.Step();
        Assert.Equal(["inner", "inner"], _calls);

        _calls.Clear();
        // A time task with zero delay is not run inside the call. Added from a callback, it also
        // misses the pass that is under way and runs in the next step.
        _timers.AddTimeTask(() => _timers.AddTimeTask(() => _calls.Add("late"), 0), 0);
        _run.Step();
        Assert.Empty(_calls);
        _run.Step();
        Assert.Equal(["late"], _calls);
    }

    [Fact]
    public void ACallbackErrorIsLoggedAndLaterTasksStillRun()
    {
        using var log = new LogCapture();
        var frameErrors = new List<string>();
        // SetLog redirects errors from frame tasks to this list, while those from time tasks still
        // reach the engine log. The last two checks pin down that split.
        _timers.myTimer.SetLog(frameErrors.Add);
        _timers.AddTimeTask(() => throw new InvalidOperationException("time boom"), 0);
        _timers.AddTimeTask(() => _calls.Add("after"), 0);
        _timers.AddFrameTask(() => throw new InvalidOperationException("frame boom"), 1);
        _run.Step();
        Assert.Equal(["after"], _calls);
        Assert.Contains(log.Errors, e => e.Contains("time boom"));
        Assert.Contains(frameErrors, e => e.Contains("frame boom"));
        Assert.DoesNotContain(log.Errors, e => e.Contains("frame boom"));
    }

    [Fact]
    public void ReplacingKeepsTheIdAndUnknownIdsChangeNothing()
    {
        var id = _timers.AddTimeTask(() => _calls.Add("old"), 100);
        Assert.True(_timers.ReplaceTimeTask(id, () => _calls.Add("new"), 200));
        Assert.False(_timers.ReplaceTimeTask(id + 100, () => _calls.Add("ghost"), 1));
        // The 250 ms stepped here pass both the old delay of 100 ms and the new one of 200 ms, so
        // "new" alone shows that the old callback was dropped.
        _run.StepFrames(5, 0.05f);
        Assert.Equal(["new"], _calls);
        Assert.False(_timers.ReplaceFrameTask(12345, () => { }, 1));
    }

    [Fact]
    public void IdsCountUpSkipIdsInUseAndWrap()
    {
        var timer = new Host.Timing.Timer();
        Assert.Equal(1, timer.GetTID());
        Assert.Equal(2, timer.GetTID());
        // GetTID hands out a number without reserving it, while a scheduled task keeps its id in
        // use. Nothing drives this timer, so id 3 stays taken for the whole test.
        var kept = timer.AddTimeTask(() => { }, 1000);
        Assert.Equal(3, kept);
        // The counter is private and looked up by name, so renaming the field breaks this test at
        // run time, not at compile time.
        var field = typeof(Host.Timing.Timer).GetField("tID", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        // One below int.MaxValue, so the next id wraps to 0 instead of reaching the maximum.
        // Counting then repeats 1 and 2, which no task holds, and skips 3 to give 4.
        field.SetValue(timer, 2147483646);
        Assert.Equal(0, timer.GetTID());
        Assert.Equal(1, timer.GetTID());
        Assert.Equal(2, timer.GetTID());
        Assert.Equal(4, timer.GetTID());
    }
}
