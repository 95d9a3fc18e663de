/*
 * Loads templates, sprites, texts and scripts through ResManager from a prepared content system.
 * The constructor's order matters: the content system is assigned to the static
 * ResManager.Content, then initialized, and only then is its catalog loaded. Dispose clears that
 * static before the content goes away. Tests start a load with a callback, step frames until it
 * has run, and then inspect the pool, the script cache or the content system's reference counts.
 */
using Engine.Content.Assets;
using Engine.Headless;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Host.Resources;
using Host.Shell;

namespace Host.Tests.Resources;

public sealed class ResManagerLoadTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly BuiltInContent _content = new();
    private readonly ResManager _res;

    public ResManagerLoadTests()
    {
        ObjectPool.Reset();
        _res = new SceneObject("res").AddComponent<ResManager>();
        ResManager.Content = _content.System;
        var init = _content.System.Initialize();
        Assert.True(_run.StepUntilWithWallClock(() => init.IsDone, TimeSpan.FromSeconds(10)));
        var catalog = _content.System.LoadCatalog(_content.CatalogPath);
        Assert.True(_run.StepUntilWithWallClock(() => catalog.IsDone, TimeSpan.FromSeconds(10)));
        Assert.True(catalog.Succeeded, catalog.Error);
    }

    public void Dispose()
    {
        ResManager.Content = null;
        ObjectPool.Reset();
        _content.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void ATemplateIsPooledAndThenDeliveredInTheSameCall()
    {
        SceneObject? first = null;
        _res.LoadAssetAsync<SceneObject>("LoginPanel", t => first = t);
        Assert.True(_run.StepUntilWithWallClock(() => first is not null, TimeSpan.FromSeconds(10)));
        Assert.Equal("LoginPanel", first!.Name);
        Assert.True(ObjectPool.IsInPool("LoginPanel"));

        SceneObject? second = null;
        _res.LoadAssetAsync<SceneObject>("LoginPanel", t => second = t);
        // No frame is stepped between the call and this check, so a template that is already
        // pooled must be delivered synchronously.
        Assert.Same(first, second);

        var instance = ObjectPool.Spawn(first);
        Assert.True(instance.ActiveInHierarchy);
        // The delivered template stays inactive and serves only as the source of copies; the
        // spawned instance is the one in use.
        Assert.False(first.ActiveInHierarchy);
    }

    [Fact]
    public void ParallelSpriteLoadsKeepOneCacheEntryAndReleasingLetsANewLoadThrough()
    {
        var delivered = new List<Sprite?>();
        _res.LoadSpriteAsync("Star", delivered.Add);
        _res.LoadSpriteAsync("Star", delivered.Add);
        Assert.True(_run.StepUntilWithWallClock(() => delivered.Count == 2, TimeSpan.FromSeconds(10)));
        Assert.Same(delivered[0], delivered[1]);
        // Two deliveries leave one reference, held by the cache entry. A single ReleseSprite is
        // therefore enough to bring the count to zero, however many callers asked in parallel.
        Assert.Equal(1, _content.System.ReferenceCount(delivered[0]!));

        _res.ReleseSprite("Star");
        // A name that was never loaded must be ignored without throwing.
        _res.ReleseSprite("Unknown");
        Assert.Equal(0, _content.System.ReferenceCount(delivered[0]!));
        Sprite? again = null;
        _res.LoadSpriteAsync("Star", s => again = s);
        // Still null straight after the call: the released sprite is not served again, and the new
        // load needs frames to finish.
        Assert.Null(again);
        Assert.True(_run.StepUntilWithWallClock(() => again is not null, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void FailedLoadsCallBackOnlyForTemplatesAndAreLogged()
    {
        using var log = new LogCapture();
        var templateCalls = 0;
        var textCalls = 0;
        _res.LoadAssetAsync<SceneObject>("Missing", t =>
        {
            templateCalls++;
            Assert.Null(t);
        });
        _res.LoadAssetAsync<TextAsset>("Missing", _ => textCalls++);
        _run.StepUntilWithWallClock(() => log.Errors.Count() >= 2, TimeSpan.FromSeconds(10));
        // Three more frames give a late or repeated callback time to show up in the counts.
        _run.StepFrames(3);
        // A template caller is told of the failure by a null; a caller for another type hears
        // nothing and must not wait for its callback.
        Assert.Equal((1, 0), (templateCalls, textCalls));
        Assert.Equal(2, log.Errors.Count(e => e == "_LoadAssetAsync Load Fails key = Missing"));
    }

    [Fact]
    public void AKeyAndLabelLoadDeliversTheFirstTemplateAndReleasesTheRest()
    {
        SceneObject? template = null;
        _res.LoadAssetAsync<SceneObject>("Shared", "variants", t => template = t);
        Assert.True(_run.StepUntilWithWallClock(() => template is not null, TimeSpan.FromSeconds(10)));
        Assert.True(ObjectPool.IsInPool("Shared"));
        // The pool is registered under the key alone, without the label, so a later lookup by
        // "Shared" finds this variant.
        Assert.Same(template, ObjectPool.GetPrefabByKey("Shared"));
        Assert.Null(_res.GetSkillAnimationClip("none"));
    }

    [Fact]
    public void ScriptsAreCachedFromTheLuascriptLabelAndTheHostStartsOnThem()
    {
        using var log = new LogCapture();
        // Nothing else in this test asks for a start, so the wait below ends only when the load
        // has cached the scripts and brought the Lua host up on them.
        _res.LoadLuaTxtAssetAsync();
        // The host is process-wide: wait for a facade started on these scripts, not an earlier one.
        Assert.True(_run.StepUntilWithWallClock(
            () => LuaManager.Instance.initialized && LuaManager.Instance.mLua!.DoString("return started") is 42L,
            TimeSpan.FromSeconds(10)));
        Assert.Contains(log.Errors, e => e.Contains("'Game.Util' is listed twice"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'again' is of an older content build"));
        Assert.Equal(2, _res.luaCache.Count);
        _res.luaCache.Clear();
    }

    [Fact]
    public void OtherTypesArriveWithTheirHandleKept()
    {
        TextAsset? text = null;
        _res.LoadAssetAsync<TextAsset>("Hello", t => text = t);
        Assert.True(_run.StepUntilWithWallClock(() => text is not null, TimeSpan.FromSeconds(10)));
        Assert.Equal("hello", text!.Text);
        // A text is not pooled; the one reference left after delivery is what keeps it loaded.
        Assert.Equal(1, _content.System.ReferenceCount(text));
    }
}
