using System.Collections;
using Engine.Animation;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.Skeletal;
using Engine.UI;
using Host.Shell;

namespace Host.ScriptComponents;

/// <summary>
/// What scripts steer a skeletal animation through: speed, tint, skin, sorting just above the UI
/// panel holding it, and the player's callbacks. It finds the skeleton on its own object when
/// created, and sorts itself one frame after each activation and after every "CMD_REDUCE_UISORTING".
/// </summary>
public class LuaSpine : Component
{
    /// <summary>For the scripts' use; the component does not read it.</summary>
    public string eventName = string.Empty;

    public SkeletonRenderer? spineAni;

    public SkeletonImage? spineUI;

    public SkeletonPlayer? aniState;

    public Animator? animator;

    public AnimatorSkeleton? skeletonMecanim;

    /// <summary>Effect objects that <see cref="Clear"/> switches off.</summary>
    public SceneObject[] specialEffects = [];

    /// <summary>For the scripts' use.</summary>
    public Color32 fenShenColor = new(255, 255, 255, 255);

    /// <summary>Sorting-order offset above the enclosing canvas.</summary>
    public int sortingAddon = 1;

    /// <summary>Whether the sorting must be redone when the object next becomes active.</summary>
    public bool onShowNeedReduceSort = true;

    public void SetTimeScale(float value)
    {
        if (spineAni is not null)
        {
            spineAni.TimeScale = value;
        }
        else if (spineUI is not null)
        {
            spineUI.TimeScale = value;
        }
    }

    public void SetColor(Color c)
    {
        if ((spineAni?.Skeleton ?? spineUI?.Skeleton) is { } skeleton)
        {
            skeleton.Color = c;
        }
    }

    public void AddAnimationComplete(TrackAnimationHandler handle) => State.Complete += handle;

    public void RemoveAnimationComplete(TrackAnimationHandler handle) => State.Complete -= handle;

    public void AddAnimationInterrupt(TrackAnimationHandler handle) => State.Interrupt += handle;

    public void RemoveAnimationInterrupt(TrackAnimationHandler handle) => State.Interrupt -= handle;

    public void AddEventHandle(TrackEventHandler handle) => State.Event += handle;

    public void RemoveEventHandle(TrackEventHandler handle) => State.Event -= handle;

    /// <summary>Shows the named skin on the skeleton (world, else UI) in its setup pose; an unknown name changes nothing.</summary>
    public void SetSpineSkin(string skinName)
    {
        if ((spineAni?.Skeleton ?? spineUI?.Skeleton) is { } skeleton && skeleton.SetSkin(skinName))
        {
            skeleton.SetSlotsToSetupPose();
        }
    }

    /// <summary>Makes the data's "default" skin the world skeleton's skin.</summary>
    public void SetAttachment()
    {
        if (spineAni?.Skeleton is not { } skeleton)
        {
            Log.Error("null spineAni");
            return;
        }

        skeleton.SetSkin(skeleton.Data.FindSkin(Skin.DefaultName));
    }

    /// <summary>Sorts every renderer below (inactive ones too) just above the nearest canvas: its layer, its order plus the offset.</summary>
    public void SetModelLayer(int addNum)
    {
        sortingAddon = addNum;
        if (GetComponentInParent<Canvas>(includeInactive: true) is not { } canvas)
        {
            return;
        }

        SetLayerAndOrder(canvas.SortingLayerName, canvas.SortingOrder + addNum);
    }

    public void SetLayerAndOrder(string layer, int order)
    {
        foreach (var renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.SortingLayerName = layer;
            renderer.SortingOrder = order;
        }
    }

    public void SetSortingLayerByName(string layerName)
    {
        foreach (var renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.SortingLayerName = layerName;
        }
    }

    public void Clear()
    {
        foreach (var effect in specialEffects)
        {
            if (IsAlive(effect))
            {
                effect.SetActive(false);
            }
        }
    }

    /// <summary>The "CMD_REDUCE_UISORTING" listener: sorts again next frame, or when next shown.</summary>
    public object? ReduceSortingOrder(params object?[] objs)
    {
        if (IsActiveAndEnabled)
        {
            StartRoutine(RefreshSorting());
        }
        else
        {
            onShowNeedReduceSort = true;
        }

        return null;
    }

    private SkeletonPlayer State => aniState ?? throw new InvalidOperationException($"LuaSpine on '{Name}' has no animation state: its object has no world or UI skeleton.");

    protected override void OnCreate()
    {
        if (GetComponent<SkeletonRenderer>() is { } world)
        {
            spineAni = world;
            aniState = world.Player;
        }
        else if (GetComponent<SkeletonImage>() is { } ui)
        {
            spineUI = ui;
            aniState = ui.Player;
        }
        else if (GetComponent<AnimatorSkeleton>() is { } driven)
        {
            skeletonMecanim = driven;
            animator = GetComponent<Animator>();
        }
        else
        {
            Log.Error("未找到Spine组件:" + Name);
        }
    }

    protected override void OnEnable()
    {
        var bus = EventDispatcher.GameWorld;
        bus.RemoveEventListener(ControllerCommand.CMD_REDUCE_UISORTING, ReduceSortingOrder);
        bus.AddEventListener(ControllerCommand.CMD_REDUCE_UISORTING, ReduceSortingOrder);
        if (onShowNeedReduceSort)
        {
            StartRoutine(RefreshSorting());
            onShowNeedReduceSort = false;
        }
    }

    protected override void OnDisable() => onShowNeedReduceSort = true;

    protected override void OnDestroy() => EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_REDUCE_UISORTING, ReduceSortingOrder);

    // The wait lets canvas orders set in the same frame take effect first.
    private IEnumerator RefreshSorting()
    {
        yield return null;
        if (sortingAddon != 0)
        {
            SetModelLayer(sortingAddon);
        }
    }
}
