/*
 * Takes objects out of service in two stages, marking and teardown, tracked by IsDestroyPending
 * and IsDestroyed. Schedule marks at once and queues the teardown for RunDeferred, while
 * DestroyNow does both in one call. Marking removes components from the hook lists and stops their
 * routines; teardown runs the disable and destroy hooks and sets IsDestroyed, which makes a later
 * teardown of the same object return early.
 */
namespace Engine.Scene;

/// <summary>
/// Deferred destruction. A destroyed object stops running at once, still reads as alive for the
/// rest of the frame, and is torn down (disable, destroy hooks, detach) at the frame's end.
/// </summary>
internal sealed class Destruction
{
    private readonly ComponentSystem _components;
    private readonly Queue<EngineObject> _queue = new();

    public Destruction(ComponentSystem components)
    {
        _components = components;
    }

    public void Schedule(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so:
                MarkPending(so);
                break;
            // Destroying a transform destroys its whole object, so the object is what gets queued.
            case Transform t:
                MarkPending(t.SceneObject);
                obj = t.SceneObject;
                break;
            case Component c:
                MarkPending(c);
                break;
        }

        _queue.Enqueue(obj);
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj is Transform t)
        {
            obj = t.SceneObject;
        }

        if (!obj.IsDestroyPending)
        {
            if (obj is SceneObject so)
            {
                MarkPending(so);
            }
            else if (obj is Component c)
            {
                MarkPending(c);
            }
        }

        // If the object was already scheduled, its queue entry stays behind and RunDeferred later
        // skips it as destroyed.
        TearDown(obj);
    }

    /// <summary>Runs at the end of the frame; objects destroyed by destroy hooks go in the same pass.</summary>
    public void RunDeferred()
    {
        while (_queue.Count > 0)
        {
            TearDown(_queue.Dequeue());
        }
    }

    private void TearDown(EngineObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        switch (obj)
        {
            case SceneObject so:
                so.Transform.DetachFromParentForDestroy();
                TearDownTree(so);
                break;
            case Component c:
                TearDownComponent(c);
                if (c.SceneObject is { IsDestroyed: false } owner)
                {
                    owner.RemoveComponent(c);
                }

                break;
        }
    }

    private void TearDownTree(SceneObject so)
    {
        foreach (var c in so.Components.ToArray())
        {
            TearDownComponent(c);
        }

        // Set after the object's own hooks but before its children's, so a child's destroy hook
        // already sees its parent as destroyed.
        so.IsDestroyed = true;
        Runtime.Current.Scenes.LiveObjects--;
        foreach (var child in so.Transform.Children.ToArray())
        {
            TearDownTree(child.SceneObject);
        }
    }

    private void TearDownComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.IsEnabledState)
        {
            // Cleared first, so a hook that sets Enabled to false finds nothing to change and
            // OnDisable does not run twice.
            c.IsEnabledState = false;
            _components.Invoke(c, static x => x.RunDisable());
        }

        // On an object that was never active OnCreate did not run, so OnDestroy is left out too.
        if (c.IsCreated)
        {
            _components.Invoke(c, static x => x.RunDestroy());
        }

        c.IsDestroyed = true;
    }

    private void MarkPending(SceneObject so)
    {
        so.IsDestroyPending = true;
        foreach (var c in so.Components)
        {
            MarkPending(c);
        }

        foreach (var child in so.Transform.Children)
        {
            MarkPending(child.SceneObject);
        }
    }

    private void MarkPending(Component c)
    {
        if (c.IsDestroyPending)
        {
            return;
        }

        // IsEnabledState is left as it is, since TearDownComponent reads it to decide whether
        // OnDisable is still owed.
        c.IsDestroyPending = true;
        _components.Deactivate(c);
        Runtime.Current.Routines.StopAll(c);
    }
}
