using Engine.Animation;
using Engine.Loop;
using Engine.Scene;
using Host.Scene;

namespace Host.Shell;

/// <summary>
/// The splash: plays "in", waits for the boot's "CMD_INIT_COMPLETE" and at least three seconds of
/// real time, plays "out", and hands over when the "out" animation's event calls <see cref="OnEvent"/>.
/// </summary>
public sealed class VirtualSplash : Component
{
    private const float MinimumSeconds = 3f;

    public Animator? ani;
    public float timer;
    public bool bInitComplete;

    private bool _started;
    private MyEventHandlerX? _onInitComplete;

    /// <summary>Called by the event at the end of the "out" animation.</summary>
    public void OnEvent(string text)
    {
        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_VIRTUAL_SPLASH_COMPLETE);
        EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_INIT_COMPLETE, Handler);
        EngineObject.Destroy(SceneObject);
        ClickShowEffect.canShow = true;
    }

    protected override void OnEnable()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        ani ??= GetComponent<Animator>();
        ani?.Play("in");
        timer = Time.RealtimeSinceStartup;
        EventDispatcher.GameWorld.AddEventListener(ControllerCommand.CMD_INIT_COMPLETE, Handler);
    }

    protected override void OnUpdate()
    {
        if (bInitComplete && Time.RealtimeSinceStartup - timer >= MinimumSeconds)
        {
            bInitComplete = false;
            ani?.Play("out");
        }
    }

    protected override void OnDestroy() => EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_INIT_COMPLETE, Handler);

    private MyEventHandlerX Handler => _onInitComplete ??= OnInitComplete;

    private object? OnInitComplete(object?[] args)
    {
        if (Time.RealtimeSinceStartup - timer >= MinimumSeconds)
        {
            ani?.Play("out");
        }
        else
        {
            bInitComplete = true;
        }

        return null;
    }
}
