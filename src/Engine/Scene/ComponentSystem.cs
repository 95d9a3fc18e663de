/*
 * Decides when a component's start and per-frame hooks run, and catches and logs the exceptions
 * they throw. Component.RefreshState calls Activate after the enable hook; a component that has
 * not started waits in a queue until RunStarts, and after its start hook joins the hook lists its
 * type needs. The update, late update and fixed update passes then walk those lists until
 * Deactivate takes the component out. The flags and slots that track this live on the component
 * itself.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Diagnostics;
using Engine.Services;

namespace Engine.Scene;

/// <summary>
/// Runs the lifecycle hooks of every component. A component only joins the hook lists whose hook
/// its type overrides, so a frame costs nothing for components that have nothing to do.
/// </summary>
internal sealed class ComponentSystem
{
    private static readonly ConcurrentDictionary<Type, Overrides> OverrideCache = new();
    private static readonly Func<object, string> UpdateName = static t => ((Type)t).Name + ".OnUpdate";
    private static readonly Func<object, string> LateUpdateName = static t => ((Type)t).Name + ".OnLateUpdate";
    private static readonly Func<object, string> FixedUpdateName = static t => ((Type)t).Name + ".OnFixedUpdate";

    /// <summary>
    /// Each list keeps its index in a slot field of its own on the component, so one component can
    /// sit in all three.
    /// </summary>
    private readonly HookList _update = new(static c => ref c.UpdateSlot);
    private readonly HookList _lateUpdate = new(static c => ref c.LateUpdateSlot);
    private readonly HookList _fixedUpdate = new(static c => ref c.FixedUpdateSlot);
    /// <summary>
    /// Swapped with the list below by RunStarts, so additions made while it iterates land in the
    /// other list.
    /// </summary>
    private List<Component> _pendingStart = [];
    private List<Component> _startingNow = [];

    public int UpdateCount => _update.Count;

    [Flags]
    private enum Overrides
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    public void Activate(Component component)
    {
        if (!component.IsStarted)
        {
            // A component switched off and on again before its start is still in the queue, so the
            // flag prevents a second entry.
            if (!component.IsStartQueued)
            {
                component.IsStartQueued = true;
                _pendingStart.Add(component);
            }

            return;
        }

        JoinHookLists(component);
    }

    public void Deactivate(Component component)
    {
        _update.Remove(component);
        _lateUpdate.Remove(component);
        _fixedUpdate.Remove(component);
    }

    /// <summary>Starts the components that became enabled before this frame; ones enabled now wait a frame.</summary>
    public void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        (_startingNow, _pendingStart) = (_pendingStart, _startingNow);
        foreach (var c in _startingNow)
        {
            // Cleared before the check below, so a component skipped because it is disabled now
            // can queue again when it is next enabled.
            c.IsStartQueued = false;
            if (!c.IsActiveAndEnabled || c.IsStarted)
            {
                continue;
            }

            // Set before the hook runs: if the hook disables and re-enables the component,
            // Activate joins the lists directly instead of queueing a second start.
            c.IsStarted = true;
            Invoke(c, static x => x.RunStart());
            // The start hook may have disabled or destroyed the component; one that only threw
            // still joins.
            if (c.IsActiveAndEnabled)
            {
                JoinHookLists(c);
            }
        }

        _startingNow.Clear();
    }

    public void RunUpdate() => _update.Run<UpdateHook>(this);

    public void RunLateUpdate() => _lateUpdate.Run<LateUpdateHook>(this);

    public void RunFixedUpdate() => _fixedUpdate.Run<FixedUpdateHook>(this);

    /// <summary><see cref="RunUpdate"/> timing each component, summed by type into <paramref name="costs"/>.</summary>
    public void RunUpdate(CostTable costs) => _update.Run<UpdateHook>(this, costs, UpdateName);

    public void RunLateUpdate(CostTable costs) => _lateUpdate.Run<LateUpdateHook>(this, costs, LateUpdateName);

    public void RunFixedUpdate(CostTable costs) => _fixedUpdate.Run<FixedUpdateHook>(this, costs, FixedUpdateName);

    public void Invoke(Component component, Action<Component> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception e)
        {
            Report(e, component);
        }
    }

    public void Report(Exception e, Component component) =>
        Log.Exception(e, $"in component {component.GetType().Name} of '{component.Name}'");

    private void JoinHookLists(Component component)
    {
        var overrides = OverrideCache.GetOrAdd(component.GetType(), FindOverrides);
        if ((overrides & Overrides.Update) != 0)
        {
            _update.Add(component);
        }

        if ((overrides & Overrides.LateUpdate) != 0)
        {
            _lateUpdate.Add(component);
        }

        if ((overrides & Overrides.FixedUpdate) != 0)
        {
            _fixedUpdate.Add(component);
        }
    }

    /// <summary>
    /// A type overriding OnUpdate and OnFixedUpdate yields 1 | 4 = 5 and so joins two lists.
    /// </summary>
    private static Overrides FindOverrides(Type type)
    {
        var result = Overrides.None;
        if (IsOverridden(type, "OnUpdate"))
        {
            result |= Overrides.Update;
        }

        if (IsOverridden(type, "OnLateUpdate"))
        {
            result |= Overrides.LateUpdate;
        }

        if (IsOverridden(type, "OnFixedUpdate"))
        {
            result |= Overrides.FixedUpdate;
        }

        return result;

        // Reflection finds the most derived version, so an override inherited from a class between
        // Component and the type counts too.
        static bool IsOverridden(Type t, string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    }
}
