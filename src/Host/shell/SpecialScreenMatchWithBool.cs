using System.Numerics;

namespace Host.Shell;

/// <summary>A safe-area fitter that moves only the edges it is told to.</summary>
public sealed class SpecialScreenMatchWithBool : SpecialScreenMatch
{
    public bool isTop;
    public bool isBottom;

    public override void Apply()
    {
        var rect = SceneObject.EnsureRectTransform();
        if (isTop)
        {
            rect.OffsetMax = new Vector2(0, -UserCenter.SpecialScreenTopPixel);
        }

        if (isBottom)
        {
            rect.OffsetMin = new Vector2(0, UserCenter.SpecialScreenBottomPixel);
        }
    }
}
