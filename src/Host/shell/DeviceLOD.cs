/*
 * Collects the tagged objects beneath the component into three lists at creation, then switches
 * whole lists on or off to suit UserCenter.deviceLevel. That happens on each enable and on
 * CMD_RESET_LOD while listening, so a changed level shows only after one of these.
 */
using Engine.Scene;

namespace Host.Shell;

/// <summary>Shows the detail objects of the current device level, sorted by their tags when created.</summary>
public sealed class DeviceLOD : Component
{
    public const string HeightTag = "LODHeight";
    public const string MiddleTag = "LODMiddle";
    public const string LowTag = "LODLow";

    public List<SceneObject> heightList = [];
    public List<SceneObject> middleList = [];
    public List<SceneObject> lowList = [];

    private MyEventHandlerX? _onReset;

    public void Apply()
    {
        // Level 3 shows the height and middle lists together, level 2 only middle, level 1 only
        // low. Another value matches no case and leaves the objects as they are.
        switch (UserCenter.deviceLevel)
        {
            case (int)DeviceLevel.Height:
                SetAll(heightList, true);
                SetAll(middleList, true);
                SetAll(lowList, false);
                break;
            case (int)DeviceLevel.Middle:
                SetAll(heightList, false);
                SetAll(middleList, true);
                SetAll(lowList, false);
                break;
            case (int)DeviceLevel.Low:
                SetAll(heightList, false);
                SetAll(middleList, false);
                SetAll(lowList, true);
                break;
        }
    }

    protected override void OnCreate()
    {
        // Inactive objects must be included, or details saved as hidden could never be switched
        // on. Tags are read only here, so later tag changes go unnoticed.
        foreach (var t in GetComponentsInChildren<Transform>(includeInactive: true))
        {
            switch (t.SceneObject.Tag)
            {
                case HeightTag:
                    heightList.Add(t.SceneObject);
                    break;
                case MiddleTag:
                    middleList.Add(t.SceneObject);
                    break;
                case LowTag:
                    lowList.Add(t.SceneObject);
                    break;
            }
        }

        Listen();
    }

    protected override void OnEnable()
    {
        Apply();
        Listen();
    }

    protected override void OnDisable() => EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_RESET_LOD, Handler);

    protected override void OnDestroy() => EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_RESET_LOD, Handler);

    /// <summary>
    /// Kept in a field so that adding and removing use the same delegate.
    /// </summary>
    private MyEventHandlerX Handler => _onReset ??= OnReset;

    private object? OnReset(object?[] args)
    {
        Apply();
        return null;
    }

    private void Listen()
    {
        // Removing first leaves one registration, although OnCreate and OnEnable both come here.
        EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_RESET_LOD, Handler);
        EventDispatcher.GameWorld.AddEventListener(ControllerCommand.CMD_RESET_LOD, Handler);
    }

    private static void SetAll(List<SceneObject> objects, bool active)
    {
        foreach (var obj in objects)
        {
            // Destroyed objects stay in the lists, so they are skipped here.
            if (EngineObject.IsAlive(obj) && obj.ActiveSelf != active)
            {
                obj.SetActive(active);
            }
        }
    }
}
