/*
 * Checks messages sent by method name, scene loading and the searches for objects and components.
 * Answers components note each message they receive, and also serve as the type that the searches
 * look for. Most tests work on small object trees and read results straight away; only the scene
 * load needs a frame. The last test also requires that repeated searches allocate nothing.
 */
using Engine.Headless;
using Engine.Scene;

namespace Engine.Tests.Scene;

public sealed class MessageAndSceneTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void MessagesReachEveryComponentWithTheMethodAndSkipTheRest()
    {
        var obj = new SceneObject("sdk-callback");
        var a = obj.AddComponent<Answers>();
        var b = obj.AddComponent<Answers>();
        // A component without the methods shows that a message passes over it without an error.
        obj.AddComponent<Silent>();
        var child = new SceneObject("child");
        child.Transform.SetParent(obj.Transform);
        var c = child.AddComponent<Answers>();

        obj.SendMessage("OnResult", "{\"code\":1}");
        obj.SendMessage("Ping");
        Assert.Equal(["OnResult:{\"code\":1}", "Ping"], a.Heard);
        Assert.Equal(a.Heard, b.Heard);
        // SendMessage stays on the object itself, so the child hears nothing until the broadcast.
        Assert.Empty(c.Heard);

        obj.BroadcastMessage("Ping");
        Assert.Equal(["Ping"], c.Heard);

        // A text argument for a method without parameters still reaches it.
        obj.SendMessage("Ping", "ignored");
        // Three pings have come by now: the first send, the broadcast, which includes the object
        // itself, and the send with an unused argument.
        Assert.Equal(["OnResult:{\"code\":1}", "Ping", "Ping", "Ping"], a.Heard);
    }

    [Fact]
    public void LoadingASceneDestroysTheOldOneButKeepsMarkedObjects()
    {
        var runtime = Runtime.Current;
        // A scene is registered as a name with a function that builds its objects, run when the
        // scene is loaded.
        runtime.Scenes.RegisterScene("Lobby", scene => new SceneObject("LobbyRoot").AddComponent<Answers>());
        var kept = new SceneObject("Kept");
        SceneObject.KeepAcrossLoads(kept);
        var dropped = new SceneObject("Dropped");
        dropped.Tag = "Temp";

        runtime.Scenes.LoadScene("Lobby");
        // The results are checked after a full frame, by which time the old scene's objects are
        // gone.
        _run.Step();
        Assert.True(EngineObject.IsAlive(kept));
        Assert.False(EngineObject.IsAlive(dropped));
        Assert.NotNull(SceneObject.Find("LobbyRoot"));
        Assert.Equal("Lobby", runtime.Scenes.ActiveScene.Name);
        Assert.Single(SceneObject.FindObjectsOfType<Answers>());
        Assert.Empty(SceneObject.FindAllWithTag("Temp", includeInactive: true));
        // An unregistered name is refused at the call itself and not in a later frame.
        Assert.Throws<ArgumentException>(() => runtime.Scenes.LoadScene("Missing"));
    }

    [Fact]
    public void LookUpsHonourTheInactiveFlag()
    {
        var root = new SceneObject("root");
        var hidden = new SceneObject("hidden") { Tag = "Spot" };
        hidden.Transform.SetParent(root.Transform);
        hidden.AddComponent<Answers>();
        hidden.SetActive(false);

        Assert.Null(SceneObject.Find("hidden"));
        Assert.Null(SceneObject.FindWithTag("Spot"));
        Assert.Single(SceneObject.FindAllWithTag("Spot", includeInactive: true));
        // The only Answers below the root is on the inactive object, so the default search finds
        // none.
        Assert.Null(root.GetComponentInChildren<Answers>());
        Assert.NotNull(root.GetComponentInChildren<Answers>(includeInactive: true));
        Assert.Empty(SceneObject.FindObjectsOfType<Answers>());
        Assert.Single(SceneObject.FindObjectsOfType<Answers>(includeInactive: true));
        // The upward search begins at the object itself: the root has no Answers, so the one found
        // is the hidden object's own.
        Assert.NotNull(hidden.GetComponentInParent<Answers>(includeInactive: true));
    }

    [Fact]
    public void LookUpsMadeEveryFrameFindTheFirstMatchDepthFirstAndAllocateNothing()
    {
        var first = new SceneObject("first");
        var hidden = Child(first, "x");
        // This match comes first in the tree but is inactive, so only a search that includes
        // inactive objects may return it.
        var hiddenAnswers = hidden.AddComponent<Answers>();
        hidden.SetActive(false);
        var second = new SceneObject("second");
        var shown = Child(Child(second, "holder"), "x");
        var shownAnswers = shown.AddComponent<Answers>();
        // A direct child with the same name, added after "holder". Depth-first order reaches the
        // deeper "x" under "holder" sooner, and a breadth-first search would return this one
        // instead.
        Child(second, "x");
        var found = new List<Answers>();

        Assert.Same(shown, SceneObject.Find("x"));
        Assert.Same(shownAnswers, SceneObject.FindObjectOfType<Answers>());
        Assert.Same(hiddenAnswers, SceneObject.FindObjectOfType<Answers>(includeInactive: true));
        // These first calls also warm the searches up, so that one-time allocations fall outside
        // the measured loop.
        second.GetComponentsInChildren(found);
        Assert.Equal([shownAnswers], found);

        var application = _run.Runtime.Application;
        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 100; frame++)
        {
            SceneObject.Find("x");
            SceneObject.FindObjectOfType<Answers>();
            second.GetComponentInChildren<Answers>();
            // The list is used again on each pass and must not grow, as a larger backing array
            // would show up as an allocation.
            second.GetComponentsInChildren(found);
            // Passing in the present value changes nothing, and such a call must cost no
            // allocation either.
            application.SetFocused(application.IsFocused);
            application.SetPaused(application.IsPaused);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    private sealed class Answers : Component
    {
        public List<string> Heard = [];

        public void OnResult(string json) => Heard.Add($"OnResult:{json}");

        /// <summary>
        /// The method is private, so the message tests also show that SendMessage reaches
        /// non-public methods.
        /// </summary>
        private void Ping() => Heard.Add("Ping");
    }

    private sealed class Silent : Component
    {
    }
}
