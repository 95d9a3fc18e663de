/*
 * Ties a transform, a component list and an active state together into one node of the scene tree.
 * The constructor attaches the transform and joins the active scene; AddComponent attaches further
 * components and normally refreshes their state at once. SetActive recomputes the cached hierarchy
 * flag and pushes a change down to components and children. The component searches read the list
 * in order, skip destroyed entries and follow Transform for children and parents, while the static
 * look-ups go to the current Runtime's SceneManager.
 */
using System.Buffers;
namespace Engine.Scene;

/// <summary>
/// A named object of the scene graph: a transform (plain or rect), a tag, a layer, an active flag and
/// its components. New objects are created at the root of the active scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>
    /// Holds the transform as well, in first place when constructed; list order decides which
    /// component GetComponent returns.
    /// </summary>
    private readonly List<Component> _components = [];
    private string _name;
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag and its parent's cached flag. It starts true because
    /// a new object is active and begins as a root.
    /// </summary>
    private bool _activeInHierarchy = true;

    public SceneObject(string name = "Object", bool rectTransform = false)
    {
        _name = name;
        Transform = rectTransform ? new RectTransform() : new Transform();
        // Attached directly, because AddComponent refuses transforms.
        AttachTransform(Transform);
        var scenes = Runtime.Current.Scenes;
        Scene = scenes.ActiveScene;
        Scene.AddRoot(this);
        scenes.LiveObjects++;
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; private set; }

    /// <summary>The rect transform, or null when the object has a plain transform.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Changes only the object's own flag. Under an inactive parent, setting true leaves
    /// ActiveInHierarchy false until the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Swaps a plain transform for a rect transform, keeping parent, children and local state.</summary>
    public RectTransform EnsureRectTransform()
    {
        if (Transform is RectTransform rect)
        {
            return rect;
        }

        var old = Transform;
        rect = new RectTransform();
        // The new transform takes over the old one's state while Transform still refers to the old
        // one.
        rect.TakeOver(old);
        // Replacing in the same slot keeps the component order unchanged.
        _components[_components.IndexOf(old)] = rect;
        rect.Attach(this);
        // A reference to the old transform held elsewhere now reports itself destroyed, so callers
        // must read Transform again after the swap.
        old.IsDestroyed = true;
        Transform = rect;
        return rect;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Checked before the instance is made; the type also needs a public parameterless
        // constructor for Activator.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// With runLifecycle false the component is attached and listed, but RefreshState is left to
    /// the caller, for example through RefreshComponents.
    /// </summary>
    internal Component AddComponent(Component component, bool runLifecycle = true)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform.");
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        // The swap comes before attaching, so the component already finds a rect transform in its
        // first RefreshState. It replaces the object's Transform as a side effect.
        if (component is IRequiresRectTransform)
        {
            EnsureRectTransform();
        }

        // Attach and Add precede RefreshState so that code run from there can reach the object and
        // find the component on it.
        component.Attach(this);
        _components.Add(component);
        if (runLifecycle)
        {
            component.RefreshState();
        }

        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Returns the first match in list order; T may be an interface, and asking for Transform finds
    /// the transform itself.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// On false the out value is null, although its type does not say so.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends its branch, its own components included.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        // Own components come first, then each child's whole subtree in sibling order, so a deep
        // match under the first child beats a direct one on the second.
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) instead of making a list, for callers that look every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, which lets the recursion gather the whole subtree into one list;
    /// the public overload that clears must not be used for the recursion.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        // The search starts at this object itself and then climbs to the root.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy)
            {
                // An inactive object is passed over but the climb goes on, since an ancestor above
                // it may still be active.
                continue;
            }

            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject.ActiveInHierarchy)
            {
                list.AddRange(t.SceneObject.GetComponents<T>());
            }
        }

        return list;
    }

    // By Type, for callers that cannot name T (scripts); same order as the generic forms.
    public List<Component> GetComponents(Type type) => GetComponents<Component>().FindAll(type.IsInstanceOfType);

    /// <summary>
    /// Collects the matches of the whole subtree before taking the first, so it does more work than
    /// the generic form, which stops at the first match.
    /// </summary>
    public Component? GetComponentInChildren(Type type, bool includeInactive = false) =>
        GetComponentsInChildren(type, includeInactive).FirstOrDefault();

    public List<Component> GetComponentsInChildren(Type type, bool includeInactive = false) =>
        GetComponentsInChildren<Component>(includeInactive).FindAll(type.IsInstanceOfType);

    public Component? GetComponentInParent(Type type, bool includeInactive = false) =>
        GetComponentsInParent(type, includeInactive).FirstOrDefault();

    public List<Component> GetComponentsInParent(Type type, bool includeInactive = false) =>
        GetComponentsInParent<Component>(includeInactive).FindAll(type.IsInstanceOfType);

    /// <summary>Calls the named method on every component of this object that has it.</summary>
    public void SendMessage(string methodName, object? argument = null) => Messages.Send(this, methodName, argument, hasArgument: argument is not null);

    /// <summary>Calls the named method on every component of this object and its descendants.</summary>
    public void BroadcastMessage(string methodName, object? argument = null)
    {
        Messages.Send(this, methodName, argument, hasArgument: argument is not null);
        // The object's own components get the message first and may change the children, so the
        // loop runs over a copy taken after that.
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.BroadcastMessage(methodName, argument);
        }
    }

    public static SceneObject? Find(string nameOrPath) => Runtime.Current.Scenes.Find(nameOrPath);

    /// <summary>
    /// The tag walk is lazy, so it stops at the first active match.
    /// </summary>
    public static SceneObject? FindWithTag(string tag) => Runtime.Current.Scenes.FindWithTag(tag, includeInactive: false).FirstOrDefault();

    public static List<SceneObject> FindAllWithTag(string tag, bool includeInactive = false) =>
        Runtime.Current.Scenes.FindWithTag(tag, includeInactive).ToList();

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.Scenes.FindObjectsOfType<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.Scenes.FindObjectOfType<T>(includeInactive);

    /// <summary>Keeps an object (a root) alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => Runtime.Current.Scenes.KeepAcrossLoads(obj);

    /// <summary>
    /// Reads the parent's cached flag, so a parent must be refreshed before its children; the
    /// recursion below keeps that order.
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        // An unchanged result ends the walk, as nothing below depends on anything else. If a
        // parent turns inactive, a child whose own flag is false was already inactive, and its
        // subtree is left alone.
        if (now == _activeInHierarchy)
        {
            return;
        }

        // Stored before the components refresh, so they and the children see the new value.
        _activeInHierarchy = now;
        RefreshComponents();

        // Lifecycle hooks may add or remove children, so the walk goes over a snapshot; a pooled
        // one, since lists show and hide their rows all the time.
        var children = Transform.Children;
        var count = children.Count;
        if (count == 0)
        {
            return;
        }

        // The rented array may be longer than asked for, so the loops go by count and not by its
        // length.
        var snapshot = ArrayPool<Transform>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                snapshot[i] = children[i];
            }

            for (var i = 0; i < count; i++)
            {
                snapshot[i].SceneObject.RefreshActiveInHierarchy();
            }
        }
        finally
        {
            // Cleared before it goes back, so that the shared pool does not keep transforms
            // reachable. The finally block returns the array even when a refresh throws.
            Array.Clear(snapshot, 0, count);
            ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    /// <summary>
    /// Works on a snapshot because a refresh may add or remove components. One added meanwhile is
    /// not visited here; AddComponent refreshes it itself unless told not to.
    /// </summary>
    internal void RefreshComponents()
    {
        var count = _components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            _components.CopyTo(snapshot);
            for (var i = 0; i < count; i++)
            {
                snapshot[i].RefreshState();
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    /// <summary>
    /// Gives the transform its owner and puts it in the component list, so component searches find
    /// it like any other.
    /// </summary>
    private void AttachTransform(Transform transform)
    {
        transform.Attach(this);
        _components.Add(transform);
    }
}
