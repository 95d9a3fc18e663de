using Engine.Input;
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Host.Shell;
using Host.UI;

namespace Host.ScriptComponents;

/// <summary>Children, selection, the event bus, movies and small device switches.</summary>
public static partial class GameNimboProxy
{
    public static List<SceneObject> GetChild(SceneObject go)
    {
        var children = new List<SceneObject>(go.Transform.ChildCount);
        foreach (var child in go.Transform.Children)
        {
            children.Add(child.SceneObject);
        }

        return children;
    }

    /// <summary>Every transform of the subtree, the object's own first, inactive ones included.</summary>
    public static List<Transform> GetChilds(SceneObject obj) => obj.GetComponentsInChildren<Transform>(includeInactive: true);

    public static bool GetIsNull(EngineObject? target) => !EngineObject.IsAlive(target);

    public static void SetSelectedGameObject(SceneObject? gameObject) => EventSystem.Current?.SetSelected(gameObject);

    public static void EventLuaToCS(string str, object?[] objs) => EventDispatcher.GameWorld.DispatchEvent(str, objs);

    /// <summary>Plays a movie of the streaming folder full screen over black until it ends or the screen is touched.</summary>
    public static void PlayCG(string videoName) => FullScreenMovie.Play(videoName);

    public static void SetMultiTouchEnabled(bool isEnabled) => Input.MultiTouchEnabled = isEnabled;

    /// <summary>The desktop has no vibration motor; the request is logged.</summary>
    public static void Vibrate() => Log.Debug("Vibrate: this device has no vibration motor.");

    /// <summary>
    /// Kept for the scripts: this toolkit's raycaster holds no list of hit graphics between
    /// raycasts (hits go into the caller's list), so there is nothing to empty.
    /// </summary>
    public static void ClearRaycastResults(GraphicRaycaster? gRaycaster)
    {
    }

    /// <summary>Names the object that receives the drags a nested scroll view hands on; nothing without a drag pass on it.</summary>
    public static void SetScrollRectDragEventPassParent(Transform tr, SceneObject? goParent)
    {
        if (tr.GetComponent<ScrollRectDragEventPass>() is { } pass)
        {
            pass.Parent = goParent;
        }
    }
}
