/*
 * Projects the bound target through the camera on every update and writes the scaled screen point
 * to the element's anchored position, mirroring the target's active state onto visibleGo. SetBind
 * starts the following and registers a listener that refreshes the scale when the screen size
 * changes; Clear or destruction removes it. Until SetBind has received both a target and a camera,
 * updates do nothing.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Host.Shell;

namespace Host.UI;

/// <summary>
/// Keeps a UI element over a scene object's place on screen (in canvas units of a 1300-pixel-high
/// reference) and shows <see cref="visibleGo"/> exactly while the object is active.
/// </summary>
public sealed class SceneUiBind : Component
{
    public const string ScreenSizeChange = "CMD_SCREEN_SIZE_CHANGE";
    private const float ReferenceHeight = 1300f;

    public Transform? bindTarget;
    public SceneObject? visibleGo;
    public Camera? bindCamera;
    public RectTransform? rt;
    public SceneObject? bindTargetGo;
    public bool isInit;
    public float yRate = 1f;

    private MyEventHandlerX? _onScreenSize;

    public void SetBind(Transform? target, Camera? camera)
    {
        bindTarget = target;
        bindCamera = camera;
        bindTargetGo = target?.SceneObject;
        rt = Transform as RectTransform;
        // Canvas units per screen pixel: a 650-pixel-high screen gives 2, a 2600-pixel-high one
        // 0.5.
        yRate = ReferenceHeight / Screen.Height;
        if (target is not null && camera is not null)
        {
            isInit = true;
            Follow();
        }

        _onScreenSize ??= OnScreenSize;
        // Removing first keeps a repeated SetBind from registering twice; the cached delegate
        // gives both calls the same instance.
        EventDispatcher.GameWorld.RemoveEventListener(ScreenSizeChange, _onScreenSize);
        EventDispatcher.GameWorld.AddEventListener(ScreenSizeChange, _onScreenSize);
    }

    public void Clear()
    {
        bindTarget = null;
        bindCamera = null;
        bindTargetGo = null;
        rt = null;
        isInit = false;
        RemoveListener();
    }

    protected override void OnUpdate()
    {
        if (!isInit)
        {
            return;
        }

        Follow();
        // Reads the target's state in the hierarchy, so deactivating an ancestor of the target
        // hides visibleGo too; SetActive runs only on a difference.
        if (visibleGo is not null && bindTargetGo is not null && visibleGo.ActiveSelf != bindTargetGo.ActiveInHierarchy)
        {
            visibleGo.SetActive(bindTargetGo.ActiveInHierarchy);
        }
    }

    protected override void OnDestroy() => RemoveListener();

    private void Follow()
    {
        if (rt is null || bindTarget is null || bindCamera is null)
        {
            return;
        }

        var screen = bindCamera.WorldToScreenPoint(bindTarget.Position);
        rt.AnchoredPosition = new Vector2(screen.X, screen.Y) * yRate;
    }

    private object? OnScreenSize(params object?[] args)
    {
        yRate = ReferenceHeight / Screen.Height;
        return null;
    }

    private void RemoveListener()
    {
        if (_onScreenSize is not null)
        {
            EventDispatcher.GameWorld.RemoveEventListener(ScreenSizeChange, _onScreenSize);
        }
    }
}
