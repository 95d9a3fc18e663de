/*
 * Checks when routines started on a component resume, wait, stop and fail. A routine is an
 * iterator handed to StartRoutine: it runs to its first yield inside that call, and later frames
 * carry it on according to what it yielded. Tests start routines on a shared Host, step frames,
 * and compare a log or counter that the iterators write to. Several expected orders rest on
 * routines resuming in the order they were started.
 */
using System.Collections;
using Engine.Headless;
using Engine.Loop;
using Engine.Scene;

namespace Engine.Tests.Loop;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly List<string> _log = [];
    private readonly Host _host;

    public RoutineTests() => _host = new SceneObject("host").AddComponent<Host>();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void RunsToFirstYieldAtOnceThenResumesNextFrame()
    {
        _host.StartRoutine(Steps());
        Assert.Equal(["a@0"], _log);
        _run.Step();
        Assert.Equal(["a@0", "b@1"], _log);
        _run.Step();
        Assert.Equal(["a@0", "b@1", "c@2"], _log);

        // The frame number in an entry shows when the line ran: 0 means inside StartRoutine,
        // before any frame.
        IEnumerator Steps()
        {
            _log.Add($"a@{Time.FrameCount}");
            yield return null;
            _log.Add($"b@{Time.FrameCount}");
            yield return null;
            _log.Add($"c@{Time.FrameCount}");
        }
    }

    [Fact]
    public void ScaledSecondsFollowTheTimeScaleAndRealSecondsDoNot()
    {
        // Only the scaled wait should feel this; both routines start at frame 0, so the frame
        // numbers they report can be compared directly.
        var scaledDone = -1;
        var realDone = -1;
        Time.TimeScale = 0.5f;
        _host.StartRoutine(Wait(new WaitForSeconds(1f), f => scaledDone = f));
        _host.StartRoutine(Wait(new WaitForRealSeconds(1f), f => realDone = f));
        _run.StepFrames(30, 0.1f);

        // 1 s of real time passes after 10 frames; 1 s of game time at half speed after 20.
        Assert.Equal(10, realDone);
        Assert.Equal(20, scaledDone);
    }

    [Fact]
    public void EndOfFrameAndFixedStepWaitsResumeInTheirPhases()
    {
        var order = new List<string>();
        var probe = _host.SceneObject.AddComponent<PhaseProbe>();
        probe.Order = order;
        // A tiny first frame lets the probe start up, and its entries are cleared so that the
        // order below holds a single frame.
        _run.Step(0.001f);
        order.Clear();

        _host.StartRoutine(EndOfFrame());
        _host.StartRoutine(Fixed());
        _run.Step(0.02f);
        // The 0.02 s frame brings one fixed step. A routine waiting for it resumes after the
        // component's own fixed hook, and one waiting for the end of the frame resumes after the
        // late update.
        Assert.Equal(["fixed-hook", "fixed-routine", "update", "late", "end-of-frame"], order);

        IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            order.Add("end-of-frame");
        }

        IEnumerator Fixed()
        {
            yield return WaitForFixedStep.Instance;
            order.Add("fixed-routine");
        }
    }

    [Fact]
    public void ConditionsTasksNestedIteratorsAndOtherRoutines()
    {
        var flag = false;
        var source = new TaskCompletionSource();
        var inner = _host.StartRoutine(Inner());
        _host.StartRoutine(Outer());

        _run.StepFrames(3);
        // Outer has started too but logs nothing, since its first act is to wait for the flag.
        Assert.Equal(["inner-start"], _log);
        flag = true;
        _run.StepFrames(2);
        Assert.Equal(["inner-start", "until", "nested-a", "nested-b"], _log);
        // Both waits end in the same frame; routines resume in the order they started.
        source.SetResult();
        _run.StepFrames(3);
        Assert.Equal(["inner-start", "until", "nested-a", "nested-b", "inner-end", "task", "after-inner"], _log);

        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            _log.Add("until");
            // Yielding an iterator runs it as part of this routine, which goes on only when the
            // nested one has ended.
            yield return Nested();
            yield return source.Task;
            _log.Add("task");
            // Inner has already finished by now, so this also covers waiting for a routine that is
            // over: it must not wait forever.
            yield return inner;
            _log.Add("after-inner");
        }

        IEnumerator Nested()
        {
            _log.Add("nested-a");
            yield return null;
            _log.Add("nested-b");
        }

        IEnumerator Inner()
        {
            _log.Add("inner-start");
            yield return new WaitWhile(() => !source.Task.IsCompleted);
            _log.Add("inner-end");
        }
    }

    [Fact]
    public void RoutinesStopWhenTheirComponentIsDisabledOrDestroyed()
    {
        var ticks = 0;
        var other = new SceneObject("other").AddComponent<Host>();
        _host.StartRoutine(Forever());
        other.StartRoutine(Forever());
        _run.StepFrames(2);
        // Two ticks come from the starts themselves, and two frames with two routines give four
        // more.
        Assert.Equal(2 + 4, ticks);

        _host.Enabled = false;
        EngineObject.Destroy(other.SceneObject);
        _run.StepFrames(3);
        Assert.Equal(6, ticks);
        // The count shows that the routines were dropped, not merely paused, when one host was
        // disabled and the other destroyed.
        Assert.Equal(0, Runtime.Current.Routines.Count);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void StoppingARoutineRunsItsFinallyBlocksOnceFromOutsideOrInside()
    {
        var released = new List<string>();
        // Declared ahead of the start because the iterator refers to its own handle through this
        // variable.
        Routine? inside = null;
        var outside = _host.StartRoutine(Holds("outside", stopSelf: false));
        inside = _host.StartRoutine(Holds("inside", stopSelf: true));
        _run.Step();
        outside.Stop();
        // Two more frames have passed since the stop, so a second run of a finally block, or a
        // step after it, would show up as an extra entry.
        _run.StepFrames(2);
        // The step that stopped itself finishes before its finally block runs.
        Assert.Equal(["inside ran on after stop", "inside", "outside"], released);

        IEnumerator Holds(string name, bool stopSelf)
        {
            try
            {
                // The first yield matters: StartRoutine runs up to it before returning, so only
                // from the next frame on is the inside handle set and safe to use.
                yield return null;
                if (stopSelf)
                {
                    inside!.Stop();
                    released.Add($"{name} ran on after stop");
                }

                yield return null;
                yield return null;
            }
            finally
            {
                released.Add(name);
            }
        }
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutine()
    {
        var survivor = 0;
        _host.StartRoutine(Throws());
        _host.StartRoutine(Counts());
        _run.StepFrames(3);
        // One count at the start and three frames give 4. The throwing routine comes first in the
        // pass, so its exception must neither end the pass nor leave Step.
        Assert.Equal(4, survivor);

        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine failure");
        }

        IEnumerator Counts()
        {
            while (true)
            {
                survivor++;
                yield return null;
            }
        }
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheMainThreadNextFrame()
    {
        var ranOnMain = false;
        var runtime = Runtime.Current;
        var worker = new Thread(() => runtime.MainThread.Post(() => ranOnMain = runtime.IsMainThread));
        worker.Start();
        // Joining makes sure the work is posted before the frame runs. The flag is still false
        // because posting only queues the action.
        worker.Join();
        Assert.False(ranOnMain);
        _run.Step();
        Assert.True(ranOnMain);
    }

    /// <summary>
    /// Takes any object that a routine may yield, and reports the frame in which the wait ended.
    /// </summary>
    private IEnumerator Wait(object wait, Action<int> done)
    {
        yield return wait;
        done(Time.FrameCount);
    }

    private sealed class Host : Component
    {
    }

    private sealed class PhaseProbe : Component
    {
        public List<string> Order = [];

        protected override void OnFixedUpdate() => Order.Add("fixed-hook");

        protected override void OnUpdate() => Order.Add("update");

        protected override void OnLateUpdate() => Order.Add("late");
    }
}
