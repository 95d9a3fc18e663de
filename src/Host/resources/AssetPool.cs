/*
 * Keeps the instances of one template in two lists, those waiting and those handed out. Spawn
 * moves the oldest living waiting instance to the second list or clones the template, and Recycle
 * moves it back or destroys it, as the retention level says. ObjectPool offers an instance to its
 * pools in turn through TryRecycle until one claims it, and drops a pool once CheckRecycle returns
 * true.
 */
using Engine.Loop;
using Engine.Scene;
using Engine.Services;

namespace Host.Resources;

/// <summary>The inactive instances of one template waiting for reuse, and the ones currently out.</summary>
public sealed class AssetPool
{
    private const string EmptyEntry = "缓存池对象为空，请检查使用。资源:{0}";
    private const string EmptyEntryOnRelease = "缓存池对象为空，可能在外部已被回收，请检查使用。资源:{0}";
    private const string MissingTemplate = "prefab为空，可能asset被意外卸载。资源:{0}";

    private readonly SceneObject _prefab;
    private readonly List<SceneObject> _pools = [];
    private readonly List<SceneObject> _spawnedObjects = [];
    private float _lastUseTime;

    public AssetPool(SceneObject prefab, string name = "", AssetLevel assetLevel = AssetLevel.Once)
    {
        _prefab = prefab;
        this.name = name;
        this.assetLevel = assetLevel;
        // Creation counts as a use, so a pool that has never spawned still gets the full waiting
        // time.
        _lastUseTime = Time.RealtimeSinceStartup;
    }

    public string name { get; }

    /// <summary>
    /// ObjectPool may change this while instances exist; a new level affects later recycles and
    /// idle checks, not instances already waiting.
    /// </summary>
    public AssetLevel assetLevel { get; set; }

    public SceneObject Prefab => _prefab;

    public int WaitingCount => _pools.Count;

    public int SpawnedCount => _spawnedObjects.Count;

    public SceneObject Spawn()
    {
        _lastUseTime = Time.RealtimeSinceStartup;
        while (_pools.Count > 0)
        {
            var entry = _pools[0];
            // Removed before the check, so a destroyed entry is logged and dropped: with three
            // waiting and the first destroyed, the second is returned and one remains.
            _pools.RemoveAt(0);
            if (EngineObject.IsAlive(entry))
            {
                _spawnedObjects.Add(entry);
                if (!entry.ActiveSelf)
                {
                    entry.SetActive(true);
                }

                return entry;
            }

            Log.Error(string.Format(EmptyEntry, name));
        }

        if (!EngineObject.IsAlive(_prefab))
        {
            Log.Error(string.Format(MissingTemplate, name));
        }

        var copy = EngineObject.Instantiate(_prefab);
        _spawnedObjects.Add(copy);
        return copy;
    }

    public void Recycle(SceneObject instance)
    {
        _lastUseTime = Time.RealtimeSinceStartup;
        // Taken off the list before the branches below, so even a destroyed instance leaves it;
        // RecycleAll depends on this to end.
        if (!_spawnedObjects.Remove(instance))
        {
            EngineObject.Destroy(instance);
            return;
        }

        if (!EngineObject.IsAlive(instance))
        {
            Log.Error(string.Format(EmptyEntry, name));
            return;
        }

        if (assetLevel == AssetLevel.Once)
        {
            EngineObject.Destroy(instance);
            return;
        }

        _pools.Add(instance);
        if (instance.ActiveSelf)
        {
            instance.SetActive(false);
        }

        instance.Transform.SetParent(ObjectPool.objPoolTransform, worldPositionStays: false);
    }

    /// <summary>Destroys the instances waiting for reuse and gives the ones still out, for a template that is going.</summary>
    public List<SceneObject> DropWaiting()
    {
        foreach (var waiting in _pools)
        {
            EngineObject.Destroy(waiting);
        }

        _pools.Clear();
        return [.. _spawnedObjects];
    }

    public void RecycleAll()
    {
        while (_spawnedObjects.Count > 0)
        {
            // Takes the first entry each time because Recycle shrinks the list, which would break
            // a foreach.
            Recycle(_spawnedObjects[0]);
        }
    }

    /// <summary>Recycles an instance this pool handed out; otherwise tells whether it already waits here.</summary>
    public bool TryRecycle(SceneObject instance)
    {
        if (_spawnedObjects.Contains(instance))
        {
            Recycle(instance);
            return true;
        }

        // True for a waiting instance stops ObjectPool.Recycle from destroying it when it is
        // recycled twice.
        return _pools.Contains(instance);
    }

    /// <summary>Recycles every instance out when the argument is this pool's template.</summary>
    public bool TryRecycleAll(SceneObject prefab)
    {
        if (prefab != _prefab)
        {
            return false;
        }

        RecycleAll();
        return true;
    }

    /// <summary>Destroys the waiting instances of an idle pool; true when the pool may be released.</summary>
    public bool CheckRecycle()
    {
        // One instance still out blocks release however long the pool is idle. With a last use at
        // 100 s, a check at 109 s returns false and one at 110 s goes on.
        if (assetLevel == AssetLevel.Hold || _spawnedObjects.Count > 0 || Time.RealtimeSinceStartup - _lastUseTime < ObjectPool.MAX_WAIT_TIME)
        {
            return false;
        }

        foreach (var entry in _pools)
        {
            if (EngineObject.IsAlive(entry))
            {
                EngineObject.Destroy(entry);
            }
            else
            {
                Log.Error(string.Format(EmptyEntryOnRelease, name));
            }
        }

        _pools.Clear();
        return true;
    }
}
