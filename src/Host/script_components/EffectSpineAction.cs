using Engine.Scene;
using Engine.Services;
using Engine.Skeletal;

namespace Host.ScriptComponents;

/// <summary>Plays the world skeleton's "attack" once each time its effect object becomes active.</summary>
public class EffectSpineAction : Component
{
    /// <summary>For the scripts' use; the component does not read it.</summary>
    public string eventName = string.Empty;

    public SkeletonRenderer? spineAni;

    public SkeletonPlayer? aniState;

    protected override void OnCreate()
    {
        spineAni = GetComponent<SkeletonRenderer>();
        aniState = spineAni?.Player;
        if (aniState is null)
        {
            Log.Error("未找到Spine组件:" + Name);
        }
    }

    protected override void OnEnable() => aniState?.SetAnimation(0, "attack", false);
}
