using Engine.Scene;

namespace Host.Scene;

/// <summary>
/// Shows one of its effect variants at each enable, in turn: the counter is shared by every
/// instance, so successive enables of any of them walk the variants.
/// </summary>
public sealed class EffectPlayOnEnableRandom : Component
{
    public static int ranIdx;

    public SceneObject[] effList = [];

    protected override void OnEnable()
    {
        if (effList.Length == 0)
        {
            return;
        }

        ranIdx = (ranIdx + 1) % effList.Length;
        foreach (var effect in effList)
        {
            effect?.SetActive(false);
        }

        effList[ranIdx]?.SetActive(true);
    }
}
