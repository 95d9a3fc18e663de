using Engine.Scene;
using Engine.Services;
using Engine.Skeletal;

namespace Host.ScriptComponents;

/// <summary>Plays one animation of the skeleton on its object (world, else UI) each time the object becomes active.</summary>
public class LuaSpinePlayAction : Component
{
    public SkeletonRenderer? spineAni;

    /// <summary>The UI skeleton played when the object has no world one.</summary>
    public SkeletonImage? spineUI;

    public SkeletonPlayer? aniState;

    public string actionName = "attack";

    public bool isLoop;

    protected override void OnCreate()
    {
        spineAni = GetComponent<SkeletonRenderer>();
        spineUI = spineAni is null ? GetComponent<SkeletonImage>() : null;
        aniState = spineAni?.Player ?? spineUI?.Player;
        if (aniState is null)
        {
            Log.Error("LuaSpinePlayAction 未找到Spine组件");
        }
    }

    protected override void OnEnable()
    {
        if (aniState is null)
        {
            return;
        }

        try
        {
            aniState.SetAnimation(0, actionName, isLoop);
        }
        catch (Exception e)
        {
            Log.Error("LuaSpinePlayAction OnEnable 异常 " + e.Message);
        }
    }
}
