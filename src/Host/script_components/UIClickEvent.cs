using Engine.Input;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Host.Shell;

namespace Host.ScriptComponents;

/// <summary>
/// On the camera of a 3D scene: when the primary button (or finger) comes up, the ray through the
/// pointer picks the nearest collider on the "Default" layer within <see cref="maxDistance"/>, and
/// the scripts get <see cref="LuaNotification"/> with its scene object. A release over a UI element
/// belongs to that element and picks nothing.
/// </summary>
public sealed class UIClickEvent : Component
{
    public string LuaNotification = "HOST_HIT_SCENE_OBJECT";
    public float maxDistance = 1000f;
    public string checkTag = string.Empty;

    private Camera? _camera;

    protected override void OnStart()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null)
        {
            Log.Error("脚本身上没有摄像机，请检查");
        }
    }

    // Once per frame rather than per fixed step: a frame may run no fixed step, or several.
    protected override void OnUpdate()
    {
        if (_camera is null || !Input.GetMouseButtonUp(0) || EventSystem.Current?.IsPointerOverUI(0) == true)
        {
            return;
        }

        var ray = _camera.ScreenPointToRay(Input.MousePosition);
        if (Picking.Raycast(ray, out var hit, maxDistance, 1 << LayerMask.Default) && UserCenter.instance.luaInit)
        {
            LuaManager.Instance.SendNotification(LuaNotification, hit.SceneObject);
        }
    }
}
