using System.Collections;
using Engine.Loop;

namespace Engine.Scene;

/// <summary>
/// A piece of behaviour or data on a scene object. The lifecycle, in order: <see cref="OnCreate"/>
/// (the first time the object is active), <see cref="OnEnable"/>, <see cref="OnStart"/> (once, in the
/// frame after the component became enabled, before its first <see cref="OnUpdate"/>), then every
/// frame <see cref="OnFixedUpdate"/>, <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/>;
/// <see cref="OnDisable"/> when disabled, and <see cref="OnDestroy"/> at the end of the frame in
/// which it was destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    // Book-keeping of the component system: slots in the hook lists, -1 when absent.
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal bool IsCreated;
    internal bool IsStarted;
    internal bool IsStartQueued;
    internal bool IsEnabledState;
    internal int RoutineCount;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public string Tag => SceneObject.Tag;

    /// <summary>Whether the component wants to run; it runs only while its object is active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            RefreshState();
        }
    }

    public bool IsActiveAndEnabled => IsEnabledState && !IsDestroyPending;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    public Component? GetComponentInChildren(Type type, bool includeInactive = false) =>
        SceneObject.GetComponentInChildren(type, includeInactive);

    public Component? GetComponentInParent(Type type, bool includeInactive = false) =>
        SceneObject.GetComponentInParent(type, includeInactive);

    public List<Component> GetComponentsInChildren(Type type, bool includeInactive = false) =>
        SceneObject.GetComponentsInChildren(type, includeInactive);

    /// <summary>Starts a routine owned by this component; it stops when the component is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!IsActiveAndEnabled)
        {
            throw new InvalidOperationException($"Routine cannot start: '{Name}' is inactive or disabled.");
        }

        return Runtime.Current.Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    /// <summary>Re-evaluates whether the component runs after its own or its object's state changed.</summary>
    internal void RefreshState()
    {
        if (_sceneObject is null || IsDestroyed)
        {
            return;
        }

        var active = _sceneObject.ActiveInHierarchy && !IsDestroyPending;
        if (active && !IsCreated)
        {
            IsCreated = true;
            Runtime.Current.Components.Invoke(this, static c => c.RunCreate());
            if (IsDestroyPending || IsDestroyed)
            {
                return;
            }
        }

        var shouldRun = active && _enabled && HasEnabledState;
        if (shouldRun == IsEnabledState)
        {
            return;
        }

        IsEnabledState = shouldRun;
        var components = Runtime.Current.Components;
        if (shouldRun)
        {
            components.Invoke(this, static c => c.RunEnable());
            if (IsEnabledState)
            {
                components.Activate(this);
            }
        }
        else
        {
            components.Deactivate(this);
            StopAllRoutines();
            components.Invoke(this, static c => c.RunDisable());
        }
    }

    // The engine calls hooks through these, so subclasses in any assembly override plain protected members.
    internal void RunCreate() => OnCreate();

    internal void RunEnable() => OnEnable();

    internal void RunStart() => OnStart();

    internal void RunUpdate() => OnUpdate();

    internal void RunLateUpdate() => OnLateUpdate();

    internal void RunFixedUpdate() => OnFixedUpdate();

    internal void RunDisable() => OnDisable();

    internal void RunDestroy() => OnDestroy();

    internal void RunApplicationQuit() => OnApplicationQuit();

    internal void RunApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void RunApplicationFocus(bool focused) => OnApplicationFocus(focused);

    /// <summary>Components without an enabled state (transforms) never run hooks.</summary>
    protected virtual bool HasEnabledState => true;

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnLateUpdate()
    {
    }

    protected virtual void OnFixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called on every component when the application is about to quit.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }
}
