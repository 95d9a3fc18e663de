using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Host.ScriptComponents;

namespace Host.Resources;

/// <summary>
/// Pools of reusable instances per content template, with retention levels; idle templates are
/// released back to the content system when <see cref="CheckRecycle"/> is asked.
/// </summary>
public static class ObjectPool
{
    public const short MAX_WAIT_TIME = 10;

    private static readonly Dictionary<string, SceneObject> _pool = new(StringComparer.Ordinal);
    private static readonly Dictionary<SceneObject, AssetPool> _gameObjetPools = [];

    /// <summary>Parent of pooled inactive instances: the resource manager's object.</summary>
    public static Transform? objPoolTransform { get; set; }

    /// <summary>Releases a template's content asset; the resource manager installs it.</summary>
    public static Action<SceneObject>? ReleaseTemplateAsset { get; set; }

    public static bool IsInPool(SceneObject prefab) => _gameObjetPools.ContainsKey(prefab);

    public static bool IsInPool(string key) => _pool.ContainsKey(key);

    public static SceneObject GetPrefabByKey(string key) => _pool[key];

    public static AssetPool? GetPool(SceneObject prefab) => _gameObjetPools.GetValueOrDefault(prefab);

    public static void CreatePool(SceneObject prefab, string key, AssetLevel al = AssetLevel.Wait)
    {
        if (_pool.ContainsKey(key))
        {
            return;
        }

        _pool[key] = prefab;
        CreatePoolWhitKey(prefab, key, al);
    }

    public static void CreatePool(SceneObject prefab, AssetLevel al = AssetLevel.Wait) => CreatePoolWhitKey(prefab, string.Empty, al);

    public static void CreatePoolWhitKey(SceneObject prefab, string key, AssetLevel al = AssetLevel.Wait)
    {
        if (_gameObjetPools.TryGetValue(prefab, out var existing))
        {
            existing.assetLevel = al;
            return;
        }

        _gameObjetPools[prefab] = new AssetPool(prefab, key, al);
    }

    public static void UpdateAssetLevel(SceneObject prefab, AssetLevel al)
    {
        if (_gameObjetPools.TryGetValue(prefab, out var pool))
        {
            pool.assetLevel = al;
        }
    }

    public static SceneObject Spawn(SceneObject prefab, Transform? parent, Vector3 localPosition, Quaternion localRotation)
    {
        var instance = _gameObjetPools.TryGetValue(prefab, out var pool) ? pool.Spawn() : EngineObject.Instantiate(prefab);
        instance.Transform.SetParent(parent, worldPositionStays: false);
        instance.Transform.LocalPosition = localPosition;
        instance.Transform.LocalRotation = localRotation;
        if (!instance.ActiveSelf)
        {
            instance.SetActive(true);
        }

        return instance;
    }

    public static SceneObject Spawn(SceneObject prefab, Transform? parent, Vector3 localPosition) =>
        Spawn(prefab, parent, localPosition, Quaternion.Identity);

    public static SceneObject Spawn(SceneObject prefab, Transform? parent) => Spawn(prefab, parent, Vector3.Zero, Quaternion.Identity);

    public static SceneObject SpawnWithParent(SceneObject prefab, Transform? parent) => Spawn(prefab, parent);

    public static SceneObject Spawn(SceneObject prefab) => Spawn(prefab, null, Vector3.Zero, Quaternion.Identity);

    public static SceneObject SpawnWorldPos(SceneObject prefab, Transform? parent, Vector3 worldPosition)
    {
        var instance = Spawn(prefab, parent);
        instance.Transform.Position = worldPosition;
        instance.Transform.Rotation = Quaternion.Identity;
        return instance;
    }

    public static void Recycle(SceneObject instance)
    {
        foreach (var pool in _gameObjetPools.Values)
        {
            if (pool.TryRecycle(instance))
            {
                return;
            }
        }

        EngineObject.Destroy(instance);
    }

    public static void RecycleAll(SceneObject prefab)
    {
        if (_gameObjetPools.TryGetValue(prefab, out var pool))
        {
            pool.RecycleAll();
            return;
        }

        foreach (var candidate in _gameObjetPools.Values)
        {
            if (candidate.TryRecycleAll(prefab))
            {
                return;
            }
        }

        EngineObject.Destroy(prefab);
    }

    public static void CheckRecycle()
    {
        var templates = new List<SceneObject>();
        var names = new List<string>();
        foreach (var (prefab, pool) in _gameObjetPools)
        {
            if (pool.CheckRecycle())
            {
                templates.Add(prefab);
                if (pool.name.Length > 0)
                {
                    names.Add(pool.name);
                }
            }
        }

        foreach (var prefab in templates)
        {
            _gameObjetPools.Remove(prefab);
        }

        foreach (var key in names)
        {
            if (!_pool.TryGetValue(key, out var prefab))
            {
                continue;
            }

            if (EngineObject.IsAlive(prefab))
            {
                ReleaseTemplateAsset?.Invoke(prefab);
            }

            _pool.Remove(key);
        }
    }

    /// <summary>
    /// Forgets the template of a key whose content changed, so that the next load builds it from the new content;
    /// its waiting instances are destroyed. The content it was built from stays held while the instances still out
    /// (made from it, left to their holders) live: the result's release lets it go.
    /// </summary>
    public static RetiredContent? DropTemplate(string key)
    {
        if (!_pool.Remove(key, out var prefab))
        {
            return null;
        }

        var outstanding = _gameObjetPools.Remove(prefab, out var pool) ? pool.DropWaiting() : [];
        return new RetiredContent(outstanding, () =>
        {
            if (EngineObject.IsAlive(prefab))
            {
                ReleaseTemplateAsset?.Invoke(prefab);
            }
        });
    }

    public static float GetWorldPosX(Transform transform) => transform.Position.X;

    public static float GetWorldPosY(Transform transform) => transform.Position.Y;

    public static float GetWorldPosZ(Transform transform) => transform.Position.Z;

    /// <summary>Sets a text with every space made a no-break space, so the line never wraps between the words.</summary>
    public static void SetText(Label text, string content) => text.Text = content.Replace(' ', '\u00A0');

    public static void AddTriggersListener(SceneObject obj, gEventTriggerType eventID, Action<BaseEventData> action) =>
        GameNimboProxy.AddTriggersListener(obj, eventID, action);

    public static void RemoveTriggersListener(SceneObject obj, gEventTriggerType eventID) => GameNimboProxy.RemoveTriggersListener(obj, eventID);

    public static void RemoveAllTriggersListener(SceneObject obj) => GameNimboProxy.RemoveAllTriggersListener(obj);

    /// <summary>Forgets every pool and template (a new runtime in the same process).</summary>
    internal static void Reset()
    {
        _pool.Clear();
        _gameObjetPools.Clear();
        objPoolTransform = null;
    }
}
