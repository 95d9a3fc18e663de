/*
 * Checks how Singleton<T> finds or makes its instance, where it puts a new one and what happens on
 * destruction and quit. Each test has a component type of its own, so the instance of one type
 * does not affect another test.
 */
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using GameNimbo.Base;

namespace Host.Tests.Shell;

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void FindsAnExistingComponentBeforeCreatingOne()
    {
        var existing = new SceneObject("placed").AddComponent<Placed>();
        Assert.Same(existing, Placed.Instance);
        // A created singleton's object would carry this name, so finding none shows that the
        // lookup made no second object.
        Assert.Null(SceneObject.Find("(Singleton) " + typeof(Placed).FullName));
    }

    [Fact]
    public void CreatesOneObjectUnderTheParentAndGivesNoneAfterDestruction()
    {
        var made = Created.Instance!;
        Assert.Same(made, Created.Instance);
        Assert.Equal("(Singleton) " + typeof(Created).FullName, made.SceneObject.Name);
        var parent = SingletonParent.Instance!;
        Assert.Same(parent.Transform, made.Transform.Parent);
        Assert.Null(parent.Transform.Parent);

        // The frame step lets the destruction take effect. Afterwards Instance stays null and does
        // not build a replacement, so callers must expect null late in a run.
        EngineObject.Destroy(made.SceneObject);
        _run.Step();
        Assert.Null(Created.Instance);
    }

    [Fact]
    public void QuitSendsReleaseToEverySingletonUnderTheParent()
    {
        var released = Released.Instance!;
        // No frame is stepped in between, so Release has to run within the Quit call.
        Application.Quit();
        Assert.True(released.WasReleased);
    }

    private sealed class Placed : Singleton<Placed>
    {
    }

    private sealed class Created : Singleton<Created>
    {
    }

    private sealed class Released : Singleton<Released>
    {
        public bool WasReleased;

        public override void Release() => WasReleased = true;
    }
}
