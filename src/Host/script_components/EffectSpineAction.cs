using Engine.Scene;
using Engine.Services;
using Engine.Skeletal;

namespace Host.ScriptComponents;

/// <summary>Plays the skeleton's (world, else UI) "attack" once each time its effect object becomes active.</summary>
public class EffectSpineAction : Component
{
    /// <summary>For the scripts' use; the component does not read it.</summary>
    public string eventName = string.Empty;

    public SkeletonRenderer? spineAni;

    /// <summary>The UI skeleton played when the object has no world one.</summary>
    public SkeletonImage? spineUI;

    public SkeletonPlayer? aniState;

    protected override void OnCreate()
    {
        spineAni = GetComponent<SkeletonRenderer>();
        spineUI = spineAni is null ? GetComponent<SkeletonImage>() : null;
        aniState = spineAni?.Player ?? spineUI?.Player;
        if (aniState is null)
        {
            Log.Error("未找到Spine组件:" + Name);
        }
    }

    protected override void OnEnable() => aniState?.SetAnimation(0, "attack", false);
}
