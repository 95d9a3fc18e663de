using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.Scene;
using Engine.UI;
using Host.Sdk;
using EngineTime = Engine.Loop.Time;

namespace Host.Scene;

/// <summary>
/// Turns the maze screen's touches into three notifications for the scripts, which own the camera:
/// one finger moving pans ("MAZE3D_MAP_MOVE_FROM_HOST" with the movement in pixels), a short touch
/// that ends is a tap ("MAZE3D_DEAL_CLICK_FROM_HOST" with the position), and two fingers whose
/// spread changed zoom ("MAZE3D_MAP_ZOOM_FROM_HOST", true when they came closer). A touch that
/// started on a UI element, or is over one, is left to the UI for as long as it lasts.
/// </summary>
public sealed class Maze3dInputManager : Component
{
    public const string MapMove = "MAZE3D_MAP_MOVE_FROM_HOST";
    public const string DealClick = "MAZE3D_DEAL_CLICK_FROM_HOST";
    public const string MapZoom = "MAZE3D_MAP_ZOOM_FROM_HOST";

    private const float TapSeconds = 0.2f;

    public static Maze3dInputManager? instance;

    public Vector3 offset;
    public bool isPressDown;
    public Vector3 pressDownPos;
    public bool isClick;
    public bool isDraging;
    public Touch oldTouch1;
    public Touch oldTouch2;

    private readonly List<int> _fingersOnUI = [];
    private float _clickTime;

    public static Maze3dInputManager GetInstance()
    {
        if (instance is not null && IsAlive(instance))
        {
            return instance;
        }

        instance = Engine.Runtime.Current.Scenes.FindObjectOfType<Maze3dInputManager>(includeInactive: false);
        if (instance is null)
        {
            var obj = new SceneObject(nameof(Maze3dInputManager));
            SceneObject.KeepAcrossLoads(obj);
            instance = obj.AddComponent<Maze3dInputManager>();
        }

        return instance;
    }

    /// <summary>True only in the frame the primary button goes down over a UI element.</summary>
    public bool isInputOverUI() => Input.GetMouseButtonDown(0) && EventSystem.Current?.IsPointerOverUI() == true;

    /// <summary>One input step: the one each frame runs.</summary>
    public void Operate()
    {
        var count = Input.TouchCount;
        if (count == 0)
        {
            return;
        }

        var first = Input.GetTouch(0);
        if (IsOnUI(first))
        {
            return;
        }

        if (count == 1)
        {
            OneFinger(first);
        }
        else
        {
            Pinch(first, Input.GetTouch(1));
        }
    }

    protected override void OnCreate() => instance ??= this;

    protected override void OnUpdate() => Operate();

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>This frame's length in game time without the time scale, so slow motion does not stretch a tap.</summary>
    private static float FrameSeconds()
    {
        var time = Engine.Runtime.Current.Time;
        return time.TimeScale > 0f ? EngineTime.DeltaTime / time.TimeScale : Math.Min(time.UnscaledDeltaTime, time.MaximumDeltaTime);
    }

    /// <summary>
    /// Whether a touch belongs to the UI: it went down on an element, or is over one now. Fingers
    /// are remembered from their first frame to their last, since the UI lets go of a finger in the
    /// frame it lifts.
    /// </summary>
    private bool IsOnUI(Touch touch)
    {
        var events = EventSystem.Current;
        var overNow = events?.IsPointerOverUI(touch.FingerId) == true;
        if (touch.Phase == TouchPhase.Began)
        {
            _fingersOnUI.Remove(touch.FingerId);
            if (overNow)
            {
                _fingersOnUI.Add(touch.FingerId);
            }
        }

        var startedOnUI = _fingersOnUI.Contains(touch.FingerId);
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            _fingersOnUI.Remove(touch.FingerId);
        }

        return startedOnUI || overNow;
    }

    private void OneFinger(Touch touch)
    {
        isClick = false;
        isDraging = false;
        if (touch.Phase == TouchPhase.Began)
        {
            isPressDown = true;
            _clickTime = 0f;
            _clickTime += FrameSeconds();
        }
        else if (isPressDown)
        {
            _clickTime += FrameSeconds();
        }

        switch (touch.Phase)
        {
            case TouchPhase.Moved:
                ScriptNotifications.PostWhileScriptsRun(MapMove, touch.DeltaPosition);
                isDraging = true;
                break;
            case TouchPhase.Ended:
                var tap = isPressDown && !isDraging && _clickTime < TapSeconds;
                isClick = tap;
                isDraging = false;
                isPressDown = false;
                if (tap)
                {
                    ScriptNotifications.PostWhileScriptsRun(DealClick, new Vector3(touch.Position, 0f));
                }

                break;
        }
    }

    private void Pinch(Touch t0, Touch t1)
    {
        if (t1.Phase == TouchPhase.Began)
        {
            oldTouch1 = t0;
            oldTouch2 = t1;
            return;
        }

        var before = Vector2.Distance(oldTouch1.Position, oldTouch2.Position);
        var now = Vector2.Distance(t0.Position, t1.Position);
        var change = now - before;
        if (change == 0f)
        {
            return;
        }

        ScriptNotifications.PostWhileScriptsRun(MapZoom, change < 0f);
        oldTouch1 = t0;
        oldTouch2 = t1;
    }
}
