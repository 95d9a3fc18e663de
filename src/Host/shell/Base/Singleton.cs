using Engine.Scene;

namespace GameNimbo.Base;

/// <summary>
/// A component that exists once per process: found in the loaded scenes or created on demand,
/// kept across scene loads and hung under the <see cref="SingletonParent"/> object. Once an
/// instance has been destroyed, <see cref="Instance"/> gives none for the rest of the run, so
/// shutdown code cannot create new singletons.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component, new()
{
    private static readonly object _lock = new();
    private static T? _instance;
    private static bool applicationIsQuitting;

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                return null;
            }

            lock (_lock)
            {
                if (!EngineObject.IsAlive(_instance))
                {
                    _instance = SceneObject.FindObjectOfType<T>();
                }

                if (!EngineObject.IsAlive(_instance))
                {
                    var holder = new SceneObject("(Singleton) " + typeof(T).FullName);
                    _instance = holder.AddComponent<T>();
                    SceneObject.KeepAcrossLoads(holder);
                    if (typeof(T) != typeof(SingletonParent) && SingletonParent.Instance is { } parent)
                    {
                        holder.Transform.SetParent(parent.Transform);
                    }
                }

                return _instance;
            }
        }
    }

    /// <summary>Sent by name to every singleton when the application quits.</summary>
    public virtual void Release()
    {
    }

    public static void DestroySingleton()
    {
        if (EngineObject.IsAlive(_instance))
        {
            EngineObject.Destroy(_instance.SceneObject);
        }

        applicationIsQuitting = true;
        _instance = null;
    }

    protected override void OnDestroy() => applicationIsQuitting = true;
}
