using Engine.Scene;
using Engine.Services;
using Engine.Skeletal;

namespace Host.ScriptComponents;

/// <summary>Plays one animation of the world skeleton on its object each time the object becomes active.</summary>
public class LuaSpinePlayAction : Component
{
    public SkeletonRenderer? spineAni;

    public SkeletonPlayer? aniState;

    public string actionName = "attack";

    public bool isLoop;

    protected override void OnCreate()
    {
        spineAni = GetComponent<SkeletonRenderer>();
        aniState = spineAni?.Player;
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
