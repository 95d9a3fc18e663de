using Engine;
using Engine.Scene;
using Engine.UI;
using Host.Shell;

namespace Host.UI;

/// <summary>
/// What the sorting helpers share: they take their order from the canvas around them in a pass at
/// the end of the frame after every enable and after each "CMD_REDUCE_UISORTING" on the game-world
/// bus (the scripts broadcast it once they reshuffled panel orders). The listener is added once
/// and removed when disabled or destroyed. Passes asked for twice in a frame run once.
/// </summary>
public abstract class CanvasSortingFollower : Component
{
    private MyEventHandlerX? _handler;
    private Action? _pass;
    private bool _passPending;

    /// <summary>The bus listener: asks for a pass at the end of the frame.</summary>
    public object? ReduceSortingOrder(params object?[] args)
    {
        RequestPass();
        return null;
    }

    /// <summary>The first canvas on the object or above it, enabled or not, on active objects or not.</summary>
    internal static Canvas? FirstCanvasUpward(Transform from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas canvas)
                {
                    return canvas;
                }
            }
        }

        return null;
    }

    /// <summary>Takes the order from the canvas around the component now.</summary>
    protected abstract void Match();

    /// <summary>Runs <see cref="Match"/> at the end of this frame, once however often asked.</summary>
    protected void RequestPass()
    {
        if (_passPending)
        {
            return;
        }

        _passPending = true;
        Runtime.Current.Loop.CallAtEndOfFrame(_pass ??= RunPass);
    }

    protected override void OnEnable()
    {
        var bus = EventDispatcher.GameWorld;
        bus.RemoveEventListener(ControllerCommand.CMD_REDUCE_UISORTING, Handler);
        RequestPass();
        bus.AddEventListener(ControllerCommand.CMD_REDUCE_UISORTING, Handler);
    }

    protected override void OnDisable() => EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_REDUCE_UISORTING, Handler);

    protected override void OnDestroy() => EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_REDUCE_UISORTING, Handler);

    private MyEventHandlerX Handler => _handler ??= ReduceSortingOrder;

    private void RunPass()
    {
        _passPending = false;

        // Like a routine of the component: a pass asked for before a disable does not run.
        if (IsActiveAndEnabled)
        {
            Match();
        }
    }
}
