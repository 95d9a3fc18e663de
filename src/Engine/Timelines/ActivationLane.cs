/*
 * Switches one object on while the time lies inside a clip and off elsewhere, remembering its
 * state from the first Evaluate until Stop.
 */
using Engine.Scene;

namespace Engine.Timelines;

/// <summary>An activation track bound to its object.</summary>
internal sealed class ActivationLane
{
    private readonly SceneObject _target;
    private readonly TimelineClip[] _clips;
    private readonly ActivationAfterPlayback _after;
    /// <summary>
    /// Null until the first Evaluate after construction or Stop, which captures the object's own
    /// state before changing it.
    /// </summary>
    private bool? _before;

    public ActivationLane(SceneObject target, TimelineClip[] clips, ActivationAfterPlayback after)
    {
        _target = target;
        _clips = clips;
        _after = after;
    }

    public void Evaluate(double time)
    {
        if (!EngineObject.IsAlive(_target))
        {
            return;
        }

        _before ??= _target.ActiveSelf;
        var active = false;
        for (var i = 0; i < _clips.Length && !active; i++)
        {
            // The end is exclusive: a clip from 2 to 5 covers 2 but not 5.
            active = _clips[i].Covers(time);
        }

        if (_target.ActiveSelf != active)
        {
            _target.SetActive(active);
        }
    }

    public void Stop()
    {
        var before = _before;
        // Cleared even if the object is gone, so each run captures afresh.
        _before = null;
        if (!EngineObject.IsAlive(_target))
        {
            return;
        }

        switch (_after)
        {
            // Without a captured state, Revert matches no case and, like LeaveAsIs, changes
            // nothing.
            case ActivationAfterPlayback.Revert when before is { } state:
                _target.SetActive(state);
                break;
            case ActivationAfterPlayback.Active:
                _target.SetActive(true);
                break;
            case ActivationAfterPlayback.Inactive:
                _target.SetActive(false);
                break;
        }
    }
}
