/*
 * Checks what Instantiate copies, what it shares and what it leaves out. A Links component holds
 * one field for each kind of reference or value, and the main test fills these on a root and its
 * child, copies the root and compares both trees. The rule it pins down is that references inside
 * the copied tree point to the copies, while those leading out of it stay as they are.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Scene;

namespace Engine.Tests.Scene;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void CopiesTheTreeAndRemapsReferencesInsideIt()
    {
        var outside = new SceneObject("outside");
        var root = new SceneObject("root") { Tag = "Enemy", Layer = 5 };
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        // The child is switched off to show that its own active flag is copied, and that the
        // copy's Find still reaches an inactive child.
        child.SetActive(false);

        var rootLinks = root.AddComponent<Links>();
        var childLinks = child.AddComponent<Links>();
        rootLinks.Number = 7;
        rootLinks.Target = childLinks;
        rootLinks.TargetObject = child;
        rootLinks.Outside = outside;
        // The list refers to the child's component and to its own owner, so the remapping must
        // cope with a cycle as well as with list elements.
        rootLinks.Many = [childLinks, rootLinks];
        rootLinks.Record = new Binding { Target = child, Method = "Open" };
        rootLinks.SetHidden(11);
        rootLinks.Runtime = 99;
        rootLinks.Enabled = false;

        var copy = EngineObject.Instantiate(root);
        var copyChild = copy.Transform.Find("child")!.SceneObject;
        var copyRoot = copy.GetComponent<Links>()!;
        var copyChildLinks = copyChild.GetComponent<Links>()!;

        Assert.NotSame(root, copy);
        Assert.Equal(("root", "Enemy", 5), (copy.Name, copy.Tag, copy.Layer));
        Assert.False(copyChild.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.Transform.LocalPosition);
        Assert.Equal(7, copyRoot.Number);
        Assert.Same(copyChildLinks, copyRoot.Target);
        Assert.Same(copyChild, copyRoot.TargetObject);
        // This object is not part of the copied tree, so the copy refers to the very same one.
        Assert.Same(outside, copyRoot.Outside);
        Assert.Equal([copyChildLinks, copyRoot], copyRoot.Many);
        // The list itself must be new, or adding to the copy's list would change the original's.
        Assert.NotSame(rootLinks.Many, copyRoot.Many);
        // The serializable record is copied by value into a new instance, and the scene object it
        // refers to is remapped too.
        Assert.NotSame(rootLinks.Record, copyRoot.Record);
        Assert.Same(copyChild, copyRoot.Record!.Target);
        Assert.Equal("Open", copyRoot.Record.Method);
        // A private field is carried over because it is marked Serialize.
        Assert.Equal(11, copyRoot.Hidden);
        // The original holds 99, but a NonSerialized field is not copied and keeps its default of
        // 0.
        Assert.Equal(0, copyRoot.Runtime);
        Assert.False(copyRoot.Enabled);
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheCopysComponentUnderTheGivenParent()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(100, 0, 0);
        var original = new SceneObject("prefab").AddComponent<Links>();
        original.Transform.LocalPosition = new Vector3(1, 0, 0);
        var copy = EngineObject.Instantiate(original, parent);
        Assert.Same(parent, copy.Transform.Parent);
        // The local position (1, 0, 0) is kept under the new parent at x = 100, which gives 101 in
        // the world.
        Assert.Equal(new Vector3(101, 0, 0), copy.Transform.Position);
        Assert.True(copy.IsActiveAndEnabled);
    }

    [Fact]
    public void DestroyedOriginalsCannotBeCopied()
    {
        var obj = new SceneObject("gone");
        // The immediate form is needed because the test steps no frame, and a deferred destroy
        // would leave the object alive at the next line.
        EngineObject.DestroyImmediate(obj);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(obj));
    }

    [Serializable]
    public sealed class Binding
    {
        public SceneObject? Target;
        public string Method = string.Empty;
    }

    private sealed class Links : Component
    {
        public int Number;
        public Links? Target;
        public SceneObject? TargetObject;
        public SceneObject? Outside;
        public List<Links> Many = [];
        public Binding? Record;

        [NonSerialized]
        public int Runtime;

        [Serialize]
        private int _hidden;

        public int Hidden => _hidden;

        public void SetHidden(int value) => _hidden = value;
    }
}
