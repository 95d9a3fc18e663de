/*
 * Owns the list of loaded scenes, switches the active one and searches their object trees.
 * LoadScene unloads what must go, makes the new scene active, runs its builder and then raises
 * SceneLoaded. KeepAcrossLoads moves whole trees into a separate scene that LoadScene passes over.
 * Searches come in two kinds: AllObjects walks lazily over copies of the root lists, while First
 * walks the live lists directly and stops at the first match.
 */
namespace Engine.Scene;

/// <summary>
/// Loaded scenes and the look-ups across them. A scene is built by a registered builder (a prefab
/// reader, a test); loading one unloads every other scene except the one that holds the objects
/// kept across loads.
/// </summary>
public sealed class SceneManager
{
    private readonly List<Scene> _scenes = [];
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until KeepAcrossLoads is first called; it is not picked as the active scene when
    /// another one unloads.
    /// </summary>
    private Scene? _persistent;

    internal SceneManager()
    {
        // A scene exists from the start because each new SceneObject joins the active scene's
        // roots.
        ActiveScene = new Scene("Main");
        _scenes.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    /// <summary>Grows when any parent or sibling order changes; draw order caches compare it.</summary>
    public long StructureVersion { get; private set; }

    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Registering a name again replaces its builder; names are case-sensitive.
    /// </summary>
    public void RegisterScene(string name, Action<Scene> builder) => _builders[name] = builder;

    /// <summary>Loads a registered scene; additive keeps the current scenes.</summary>
    public Scene LoadScene(string name, bool additive = false)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }

        if (!additive)
        {
            // Walks a copy, since UnloadScene removes from the list.
            foreach (var scene in _scenes.ToArray())
            {
                if (scene != _persistent)
                {
                    UnloadScene(scene);
                }
            }
        }

        var loaded = new Scene(name);
        _scenes.Add(loaded);
        var previous = ActiveScene;
        // Must happen before the builder runs: objects it constructs attach themselves to
        // ActiveScene, so they land in the new scene.
        ActiveScene = loaded;
        try
        {
            build(loaded);
        }
        catch
        {
            // Only an additive load can go back to the previous scene; otherwise that scene has
            // already been unloaded.
            if (additive)
            {
                ActiveScene = previous;
            }

            throw;
        }

        SceneLoaded?.Invoke(loaded);
        return loaded;
    }

    public void UnloadScene(Scene scene)
    {
        // RootObjects exposes the live list, so a copy keeps the loop valid if roots leave it
        // meanwhile.
        foreach (var root in scene.RootObjects.ToArray())
        {
            EngineObject.Destroy(root);
        }

        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ActiveScene == scene)
        {
            // Keeps ActiveScene pointing at a loaded scene: the first one left that is not the
            // persistent one, or a new empty scene when there is none.
            ActiveScene = _scenes.FirstOrDefault(s => s != _persistent) ?? CreateEmptyActive();
        }
    }

    public void KeepAcrossLoads(SceneObject obj)
    {
        // The whole tree moves, even when a child is passed, so parent and child stay in the same
        // scene.
        var root = obj.Transform.Root.SceneObject;
        _persistent ??= AddScene("KeptAcrossLoads");
        if (root.Scene == _persistent)
        {
            return;
        }

        // The root must leave its old list before SetScene runs, because root.Scene names the new
        // scene afterwards.
        root.Scene.RemoveRoot(root);
        SetScene(root.Transform, _persistent);
        _persistent.AddRoot(root);
    }

    /// <summary>
    /// Finds active objects only. A plain name matches at any depth, while a path starts at a root:
    /// "/UI/Menu/Play" splits into "UI", matched against roots, and "Menu/Play", resolved by that
    /// root's transform.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (!nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            return nameOrPath.Length == 0 ? null : FindByName(nameOrPath);
        }

        var parts = nameOrPath.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }

        // A single part with a leading slash, such as "/UI", matches roots only and not a deeper
        // object of that name.
        if (parts.Length == 2 || nameOrPath.StartsWith('/'))
        {
            // Several roots may share a name, so a failed path under one goes on to the next.
            foreach (var root in AllRoots())
            {
                if (root.Name != parts[0] || !root.ActiveInHierarchy)
                {
                    continue;
                }

                var found = parts.Length == 2 ? root.Transform.Find(parts[1]) : root.Transform;
                if (found is not null && found.SceneObject.ActiveInHierarchy)
                {
                    return found.SceneObject;
                }
            }

            return null;
        }

        return FindByName(nameOrPath);
    }

    /// <summary>
    /// Lazy: the scenes are walked as the caller enumerates, so taking only the first match ends
    /// the walk early.
    /// </summary>
    public IEnumerable<SceneObject> FindWithTag(string tag, bool includeInactive)
    {
        foreach (var obj in AllObjects(includeInactive))
        {
            if (obj.Tag == tag)
            {
                yield return obj;
            }
        }
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var obj in AllObjects(includeInactive))
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // T may be an interface, and one object can add several entries.
                if (components[i] is T t && !components[i].IsDestroyed)
                {
                    list.Add(t);
                }
            }
        }

        return list;
    }

    /// <summary>The first live component of type <typeparamref name="T"/>, objects depth first in sibling order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive) where T : class =>
        First(includeInactive, 0, static (obj, _) => obj.GetComponent<T>());

    /// <summary>Every live object of every loaded scene, depth first in sibling order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<Transform>();
        // The stack pops in reverse, so roots are pushed last to first: for roots A and B, A comes
        // off first and its whole subtree is walked before B.
        foreach (var root in AllRoots().Reverse())
        {
            stack.Push(root.Transform);
        }

        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var obj = t.SceneObject;
            // Skipping an object here leaves out its descendants too, since they are pushed only
            // after it is yielded.
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
            {
                continue;
            }

            yield return obj;
            // Children are read after the caller resumes, so changes it made to them during the
            // yield are seen.
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(t.GetChild(i));
            }
        }
    }

    internal void NoteStructureChange() => StructureVersion++;

    /// <summary>
    /// The name travels as state so that the static lambda captures nothing and needs no closure on
    /// each call.
    /// </summary>
    private SceneObject? FindByName(string name) => First(includeInactive: false, name, static (obj, n) => obj.Name == n ? obj : null);

    /// <summary>Scene objects made and not destroyed, active or not; kept as they come and go, for the profiler.</summary>
    public int LiveObjects { get; internal set; }

    // The walk of AllObjects without its iterator, stack and snapshots, for look-ups that games make
    // every frame: the match runs no game code, so nothing can change the scenes during the walk.
    private TResult? First<TState, TResult>(bool includeInactive, TState state, Func<SceneObject, TState, TResult?> match)
        where TResult : class
    {
        for (var s = 0; s < _scenes.Count; s++)
        {
            var roots = _scenes[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                if (FirstIn(roots[r].Transform, includeInactive, state, match) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Tests the object before its children, giving the same depth-first order as AllObjects; a
    /// destroyed or excluded object ends its branch.
    /// </summary>
    private static TResult? FirstIn<TState, TResult>(Transform transform, bool includeInactive, TState state, Func<SceneObject, TState, TResult?> match)
        where TResult : class
    {
        var obj = transform.SceneObject;
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
        {
            return null;
        }

        if (match(obj, state) is { } found)
        {
            return found;
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (FirstIn(transform.GetChild(i), includeInactive, state, match) is { } inChild)
            {
                return inChild;
            }
        }

        return null;
    }

    private IEnumerable<SceneObject> AllRoots()
    {
        // Copies of both lists let callers load scenes or change roots while enumerating.
        foreach (var scene in _scenes.ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                yield return root;
            }
        }
    }

    private Scene AddScene(string name)
    {
        var scene = new Scene(name);
        _scenes.Add(scene);
        return scene;
    }

    private Scene CreateEmptyActive() => AddScene("Main");

    /// <summary>
    /// Each object stores its own Scene, so the whole subtree has to be updated.
    /// </summary>
    private static void SetScene(Transform t, Scene scene)
    {
        t.SceneObject.Scene = scene;
        foreach (var child in t.Children)
        {
            SetScene(child, scene);
        }
    }
}
