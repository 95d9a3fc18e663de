/*
 * Checks when component hooks run, across creation, enabling, destruction, errors and quitting.
 * Recorder components write "name.hook" entries to one static journal, and the tests compare it
 * after each step, often clearing it first to look at a single frame. DuringUpdate lets a test act
 * in the middle of a frame. Most steps last 0.001 seconds, too short for a fixed update, which
 * keeps those entries out of the lists.
 */
using Engine.Headless;
using Engine.Scene;
using Engine.Services;

namespace Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly List<string> _journal = Recorder.Journal;

    /// <summary>
    /// The journal is static and still holds the entries of earlier tests, so it is emptied before
    /// each one.
    /// </summary>
    public LifecycleTests() => _journal.Clear();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void HooksRunInOrderAndStartWaitsForTheNextFrame()
    {
        new SceneObject("a").AddComponent<Recorder>();
        // Create and enable run inside AddComponent, before any frame.
        Assert.Equal(["a.create", "a.enable"], _journal);

        _journal.Clear();
        // A step of 0.02 seconds brings one fixed update, between start and update; the 0.01 step
        // further down brings none.
        _run.Step(0.02f);
        Assert.Equal(["a.start", "a.fixed", "a.update", "a.late"], _journal);

        _journal.Clear();
        _run.Step(0.01f);
        Assert.Equal(["a.update", "a.late"], _journal);
    }

    [Fact]
    public void ComponentCreatedDuringAFrameStartsInTheNextOne()
    {
        var host = new SceneObject("host").AddComponent<Recorder>();
        host.DuringUpdate = self =>
        {
            // The callback runs in every update, so this guard keeps it to one new object.
            if (SceneObject.Find("late") is null)
            {
                new SceneObject("late").AddComponent<Recorder>();
            }
        };
        _run.Step(0.001f);
        // The new component is created and enabled at once but gets no start, update or late hook
        // in this frame.
        Assert.Equal(["host.create", "host.enable", "host.start", "host.update", "late.create", "late.enable", "host.late"], _journal);

        _journal.Clear();
        _run.Step(0.001f);
        // Each phase runs over all components before the next begins: the pending start, then both
        // updates, then both late hooks.
        Assert.Equal(["late.start", "host.update", "late.update", "host.late", "late.late"], _journal);
    }

    [Fact]
    public void DisablingMidFrameSkipsLaterHooksOfThatFrame()
    {
        var a = new SceneObject("a").AddComponent<Recorder>();
        var b = new SceneObject("b").AddComponent<Recorder>();
        _run.Step(0.001f);
        _journal.Clear();

        // "a" was created first and updates first, so "b" is already disabled when its turn comes.
        a.DuringUpdate = _ => b.Enabled = false;
        _run.Step(0.001f);
        Assert.Equal(["a.update", "b.disable", "a.late"], _journal);

        _journal.Clear();
        a.DuringUpdate = null;
        b.Enabled = true;
        _run.Step(0.001f);
        // Enabling runs its hook at once, before the step, and there is no second start, because
        // "b" had its own in the first frame.
        Assert.Equal(["b.enable", "a.update", "b.update", "a.late", "b.late"], _journal);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndReachesChildren()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var p = parent.AddComponent<Recorder>();
        var c = child.AddComponent<Recorder>();
        _run.Step(0.001f);
        _journal.Clear();

        var seenAliveDuringFrame = false;
        p.DuringUpdate = self =>
        {
            EngineObject.Destroy(self.SceneObject);
            // Both are still alive right after the call, since Destroy only marks the object; the
            // result is stored here and asserted after the frame.
            seenAliveDuringFrame = EngineObject.IsAlive(self.SceneObject) && EngineObject.IsAlive(c);
        };
        _run.Step(0.001f);

        Assert.True(seenAliveDuringFrame);
        // Once marked, the parent gets no late hook and the child neither update nor late, though
        // both exist until the end of the frame. The parent's component goes before the child's,
        // each disabled first and then destroyed.
        Assert.Equal(["p.update", "p.disable", "p.destroy", "c.disable", "c.destroy"], _journal);
        Assert.False(EngineObject.IsAlive(parent));
        Assert.False(EngineObject.IsAlive(child));
        Assert.False(EngineObject.IsAlive(c));
        Assert.Null(SceneObject.Find("p"));
        Assert.Null(SceneObject.Find("c"));
    }

    [Fact]
    public void DestroyingOneComponentKeepsItsObject()
    {
        var obj = new SceneObject("o");
        var r = obj.AddComponent<Recorder>();
        EngineObject.Destroy(r);
        // Until the frame ends the component can still be found on its object.
        Assert.Same(r, obj.GetComponent<Recorder>());
        _run.Step(0.001f);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.True(EngineObject.IsAlive(obj));
        // It was destroyed before its first frame, so it never had a start.
        Assert.Equal(["o.create", "o.enable", "o.disable", "o.destroy"], _journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesItsSubtreeAndCreateWaitsForActivation()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        // The object is under an inactive parent, so adding the component runs no hook; create is
        // put off until the parent becomes active.
        child.AddComponent<Recorder>();
        Assert.Empty(_journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c.create", "c.enable"], _journal);
        parent.SetActive(false);
        Assert.Equal(["c.create", "c.enable", "c.disable"], _journal);
        // Deactivating the parent leaves the child's own flag set, and only its state in the
        // hierarchy changes.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void ExceptionInOneComponentIsLoggedAndOthersStillRun()
    {
        // The failing component is created first, so its exception comes before "good" has had its
        // update.
        var bad = new SceneObject("bad").AddComponent<Recorder>();
        new SceneObject("good").AddComponent<Recorder>();
        bad.DuringUpdate = _ => throw new InvalidOperationException("boom");
        var errors = new List<string>();
        void OnLog(LogMessage m) => errors.Add(m.Text);
        Log.MessageReceived += OnLog;
        try
        {
            _run.StepFrames(2, 0.001f);
        }
        finally
        {
            // The event is static, so the handler is removed even if a step throws; otherwise it
            // would stay attached for later tests.
            Log.MessageReceived -= OnLog;
        }

        // Two frames give two updates, so the exception stops neither the frame it occurs in nor
        // the following one.
        Assert.Equal(2, _journal.Count(e => e == "good.update"));
        Assert.Contains(errors, e => e.Contains("boom") && e.Contains("'bad'"));
    }

    [Fact]
    public void QuitReachesEveryActiveComponent()
    {
        var quit = new SceneObject("q").AddComponent<QuitListener>();
        Application.Quit();
        // The hook has already run when Quit returns, with no frame stepped.
        Assert.True(quit.Heard);
        Assert.True(Application.IsQuitting);
    }

    private sealed class QuitListener : Component
    {
        public bool Heard;

        protected override void OnApplicationQuit() => Heard = true;
    }
}
