/*
 * Checks the static ObjectPool: what becomes of instances when they are spawned and recycled, and
 * when CheckRecycle lets a whole pool go. The pool's state outlives a test, so the constructor and
 * Dispose both reset it. The constructor also gives it a root object for waiting instances and a
 * release hook that records templates in _released. Tests step a frame after recycling before they
 * ask whether an instance is still alive.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Scene;
using Host.Resources;

namespace Host.Tests.Resources;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly SceneObject _template;
    private readonly List<SceneObject> _released = [];

    public ObjectPoolTests()
    {
        ObjectPool.Reset();
        ObjectPool.objPoolTransform = new SceneObject("pool-root").Transform;
        ObjectPool.ReleaseTemplateAsset = _released.Add;
        _template = new SceneObject("template");
        // The template is inactive, so a copy found active must have been switched on by Spawn.
        _template.SetActive(false);
    }

    public void Dispose()
    {
        ObjectPool.Reset();
        ObjectPool.ReleaseTemplateAsset = null;
        _run.Dispose();
    }

    [Fact]
    public void AWaitPoolHandsBackTheSameInstanceActive()
    {
        ObjectPool.CreatePool(_template, "panel", AssetLevel.Wait);
        var parent = new SceneObject("parent").Transform;
        var first = ObjectPool.Spawn(_template, parent, new Vector3(1, 2, 3));
        Assert.True(first.ActiveSelf);
        Assert.Same(parent, first.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.LocalPosition);

        ObjectPool.Recycle(first);
        Assert.False(first.ActiveSelf);
        Assert.Same(ObjectPool.objPoolTransform, first.Transform.Parent);

        // Recycling twice finds it waiting and changes nothing.
        ObjectPool.Recycle(first);
        // The step lets a pending destruction happen; a second Recycle that took the instance for
        // an untracked copy would show up in the alive check.
        _run.Step();
        Assert.True(EngineObject.IsAlive(first));
        Assert.Same(first, ObjectPool.Spawn(_template));
        Assert.True(first.ActiveSelf);
    }

    [Fact]
    public void AOncePoolDestroysRecycledInstancesAndUntrackedCopiesAreDestroyed()
    {
        ObjectPool.CreatePool(_template, "effect", AssetLevel.Once);
        var once = ObjectPool.Spawn(_template);
        ObjectPool.Recycle(once);
        // This template has no pool, so its copy is untracked and Recycle destroys it.
        var loose = ObjectPool.Spawn(new SceneObject("unpooled"));
        ObjectPool.Recycle(loose);
        _run.Step();
        Assert.False(EngineObject.IsAlive(once));
        Assert.False(EngineObject.IsAlive(loose));
        Assert.True(ObjectPool.IsInPool(_template));
    }

    [Fact]
    public void IdlePoolsAreReleasedAfterTenSecondsButHoldAndBusyPoolsStay()
    {
        var held = new SceneObject("held");
        var busy = new SceneObject("busy");
        ObjectPool.CreatePool(_template, "idle", AssetLevel.Wait);
        ObjectPool.CreatePool(held, "held", AssetLevel.Hold);
        ObjectPool.CreatePool(busy, "busy", AssetLevel.Wait);
        var waiting = ObjectPool.Spawn(_template);
        ObjectPool.Recycle(waiting);
        // This copy is never recycled, which keeps its pool past the limit although its level is
        // Wait, as for the idle one.
        ObjectPool.Spawn(busy);

        // Nine seconds are under the limit; the further 1.1 make 10.1 and cross it.
        _run.Step(9f);
        ObjectPool.CheckRecycle();
        Assert.True(ObjectPool.IsInPool("idle"));

        _run.Step(1.1f);
        ObjectPool.CheckRecycle();
        _run.Step();
        Assert.False(ObjectPool.IsInPool("idle"));
        Assert.False(ObjectPool.IsInPool(_template));
        Assert.False(EngineObject.IsAlive(waiting));
        Assert.Equal([_template], _released);
        Assert.True(ObjectPool.IsInPool("held"));
        Assert.True(ObjectPool.IsInPool("busy"));
    }

    [Fact]
    public void ADestroyedWaitingEntryIsLoggedAndSkipped()
    {
        using var log = new LogCapture();
        ObjectPool.CreatePool(_template, "list-item", AssetLevel.Wait);
        var a = ObjectPool.Spawn(_template);
        ObjectPool.Recycle(a);
        // Destroying the instance directly leaves a dead entry waiting in the pool. The next Spawn
        // has to log it under the pool's key and still return a live copy.
        EngineObject.DestroyImmediate(a);
        var b = ObjectPool.Spawn(_template);
        Assert.NotSame(a, b);
        Assert.Contains("缓存池对象为空，请检查使用。资源:list-item", log.Errors);
    }

    [Fact]
    public void ASecondPoolForAKeyIsIgnoredAndLevelsCanChange()
    {
        var other = new SceneObject("other");
        ObjectPool.CreatePool(_template, "k", AssetLevel.Wait);
        // The key decides: `other` has no pool yet, but "k" is taken, so the call registers
        // nothing.
        ObjectPool.CreatePool(other, "k", AssetLevel.Hold);
        Assert.Same(_template, ObjectPool.GetPrefabByKey("k"));
        Assert.False(ObjectPool.IsInPool(other));

        ObjectPool.UpdateAssetLevel(_template, AssetLevel.Once);
        Assert.Equal(AssetLevel.Once, ObjectPool.GetPool(_template)!.assetLevel);
    }
}
