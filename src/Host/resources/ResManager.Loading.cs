using System.Collections;
using Engine.Animation;
using Engine.Content;
using Engine.Content.Assets;
using Engine.Content.Prefabs;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;

namespace Host.Resources;

/// <summary>
/// Keyed loads with the pool and sprite-cache short cuts. Object templates are built once from
/// their prefab under an inactive holder; pools make their instances from that template.
/// </summary>
public sealed partial class ResManager
{
    private readonly Dictionary<string, (Sprite Sprite, ContentOperation Handle)> _spriteCache = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, ContentOperation> _templateHandles = new(ReferenceEqualityComparer.Instance);
    private SceneObject? _templates;

    /// <summary>The content system the boot created; loads go through it.</summary>
    public static ContentSystem? Content { get; set; }

    public void LoadAssetAsync<T>(string key, Action<T?> callback, bool inPool = true, AssetLevel al = AssetLevel.Wait)
        where T : class
    {
        if (typeof(T) == typeof(SceneObject) && ObjectPool.IsInPool(key))
        {
            callback((T)(object)ObjectPool.GetPrefabByKey(key));
            return;
        }

        if (typeof(T) == typeof(Sprite) && _spriteCache.TryGetValue(key, out var cached))
        {
            callback((T)(object)cached.Sprite);
            return;
        }

        StartRoutine(LoadKeyed(key, callback, inPool, al));
    }

    /// <summary>Loads the assets carrying both the key and the label and delivers the first.</summary>
    public void LoadAssetAsync<T>(string key, string label, Action<T?> callback, bool inPool = true, AssetLevel al = AssetLevel.Wait)
        where T : class => StartRoutine(LoadKeyedWithLabel(key, label, callback, inPool, al));

    public void LoadSpriteAsync(string key, Action<Sprite?> callback) => LoadAssetAsync(key, callback, true, AssetLevel.Wait);

    public void LoadComputeShader(string key, Action<ComputeShaderAsset?> callback) => LoadAssetAsync(key, callback, true, AssetLevel.Wait);

    public void ReleseSprite(string key)
    {
        if (_spriteCache.Remove(key, out var entry))
        {
            entry.Handle.Release();
        }
    }

    /// <summary>
    /// Lets go of what is cached of the keys (sprites, pooled templates), so that their next load reads the content
    /// as it is now. What was loaded of them stays held while something made from it may still show it: each result
    /// names those objects and how to let go once they are gone.
    /// </summary>
    public List<RetiredContent> DropCached(IReadOnlySet<string> keys)
    {
        var retired = new List<RetiredContent>();
        var sprites = new List<ContentOperation>();
        foreach (var key in keys)
        {
            if (_spriteCache.Remove(key, out var sprite))
            {
                sprites.Add(sprite.Handle);
            }

            if (ObjectPool.DropTemplate(key) is { } template)
            {
                retired.Add(template);
            }
        }

        if (sprites.Count > 0)
        {
            // Any screen may show a cached sprite: it is held until every instance of the old templates has gone.
            retired.Add(new RetiredContent([.. retired.SelectMany(r => r.Users)], () => sprites.ForEach(s => s.Release())));
        }

        return retired;
    }

    public void PrintSpriteCache()
    {
        foreach (var key in _spriteCache.Keys)
        {
            Log.Debug("key============>" + key);
        }
    }

    /// <summary>
    /// Caches every script module of the "luascript" script lists, then starts the Lua host (also
    /// after a failed load: the start then stops at the missing facade module). Lists of older
    /// builds, plain data assets of the same records, are read too.
    /// </summary>
    public void LoadLuaTxtAssetAsync()
    {
        var load = RequireContent().LoadAssets<object>("luascript", CacheScripts);
        load.Completed += done =>
        {
            Shell.LuaManager.Instance.Init();
            done.Release();
        };
    }

    public void LoadSpecialWarTxtAssetAsync()
    {
    }

    /// <summary>Fills <see cref="skillAnimations"/> from every clip labelled "cameraanimation"; the load is kept for the run.</summary>
    public void LoadSkillAnimationAsync() =>
        RequireContent().LoadAssets<AnimationClip>("cameraanimation", clip =>
        {
            if (!skillAnimations.TryAdd(clip.Name, clip))
            {
                Log.Error($"The camera animation '{clip.Name}' is loaded twice; the first is kept.");
            }
        });

    public AnimationClip? GetSkillAnimationClip(string name) => skillAnimations.GetValueOrDefault(name);

    private void CacheScripts(object asset)
    {
        LuaFileArray array;
        switch (asset)
        {
            case LuaFileArray list:
                array = list;
                break;
            case DataAsset records:
                Log.Warning($"The script list '{records.Name}' is of an older content build (a data asset); it is read as a LuaFileArray.");
                array = LuaFileArray.FromRecords(records);
                break;
            default:
                return;
        }

        foreach (var file in array.fileArray)
        {
            if (file.source is null)
            {
                Log.Error($"The script list '{array.Name}' names '{file.key}' without its text.");
                continue;
            }

            if (!luaCache.TryAdd(file.key, file.source.Bytes.ToArray()))
            {
                Log.Error($"The script module '{file.key}' is listed twice; the rest of '{array.Name}' is not cached.");
                return;
            }
        }
    }

    private IEnumerator LoadKeyed<T>(string key, Action<T?> callback, bool inPool, AssetLevel al)
        where T : class
    {
        var isTemplate = typeof(T) == typeof(SceneObject);
        ContentOperation load;
        try
        {
            load = isTemplate ? RequireContent().LoadAsset<Prefab>(key) : RequireContent().LoadAsset<T>(key);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or ContentException)
        {
            Log.Error("_LoadAssetAsync key = " + key);
            yield break;
        }

        yield return load;
        if (!load.Succeeded)
        {
            if (isTemplate)
            {
                callback(null);
            }

            Log.Error("_LoadAssetAsync Load Fails key = " + key);
            load.Release();
            yield break;
        }

        if (isTemplate)
        {
            callback((T)(object)DeliverTemplate(key, (ContentOperation<Prefab>)load, inPool, al));
        }
        else if (typeof(T) == typeof(Sprite))
        {
            var sprite = ((ContentOperation<T>)load).Result!;
            if (_spriteCache.TryGetValue(key, out var first))
            {
                // A parallel load of the key finished first: keep exactly one load in the cache.
                load.Release();
                sprite = (T)(object)first.Sprite;
            }
            else
            {
                _spriteCache[key] = ((Sprite)(object)sprite, load);
            }

            callback(sprite);
        }
        else
        {
            callback(((ContentOperation<T>)load).Result);
        }
    }

    private IEnumerator LoadKeyedWithLabel<T>(string key, string label, Action<T?> callback, bool inPool, AssetLevel al)
        where T : class
    {
        var content = RequireContent();
        if (typeof(T) == typeof(SceneObject))
        {
            var prefabs = content.LoadAssets<Prefab>([key, label], MergeMode.Intersection);
            yield return prefabs;
            if (!prefabs.Succeeded || prefabs.Result is not { Count: > 0 } found)
            {
                yield break;
            }

            if (ObjectPool.IsInPool(key))
            {
                prefabs.Release();
                callback((T)(object)ObjectPool.GetPrefabByKey(key));
                yield break;
            }

            ReleaseAllButFirst(content, found);
            var template = BuildTemplate(found[0], prefabs);
            if (inPool)
            {
                ObjectPool.CreatePool(template, key, al);
            }

            callback((T)(object)template);
            yield break;
        }

        var assets = content.LoadAssets<T>([key, label], MergeMode.Intersection);
        yield return assets;
        if (!assets.Succeeded || assets.Result is not { Count: > 0 } results)
        {
            yield break;
        }

        callback(results[0]);
        ReleaseAllButFirst(content, results);
    }

    private SceneObject DeliverTemplate(string key, ContentOperation<Prefab> load, bool inPool, AssetLevel al)
    {
        if (ObjectPool.IsInPool(key))
        {
            // A parallel load filled the pool first; its template serves this caller too.
            load.Release();
            return ObjectPool.GetPrefabByKey(key);
        }

        var template = BuildTemplate(load.Result!, load);
        if (inPool)
        {
            ObjectPool.CreatePool(template, key, al);
        }

        return template;
    }

    /// <summary>Builds a template object from a prefab under the inactive holder; it lives until its asset is released.</summary>
    private SceneObject BuildTemplate(Prefab prefab, ContentOperation handle)
    {
        if (!EngineObject.IsAlive(_templates))
        {
            _templates = new SceneObject("Templates");
            _templates.SetActive(false);
            _templates.Transform.SetParent(Transform, worldPositionStays: false);
        }

        var template = prefab.Instantiate(_templates.Transform);
        _templateHandles[template] = handle;
        ObjectPool.ReleaseTemplateAsset = ReleaseTemplate;
        return template;
    }

    private void ReleaseTemplate(SceneObject template)
    {
        if (_templateHandles.Remove(template, out var handle))
        {
            handle.Release();
        }

        EngineObject.Destroy(template);
    }

    private static void ReleaseAllButFirst<T>(ContentSystem content, IReadOnlyList<T> assets)
        where T : class
    {
        for (var i = 1; i < assets.Count; i++)
        {
            content.ReleaseAsset(assets[i]);
        }
    }

    private static ContentSystem RequireContent() =>
        Content ?? throw new InvalidOperationException("The content system has not been started.");
}
