namespace Host.UI;

/// <summary>When a frame animation starts playing by itself.</summary>
public enum UVAnimationStartMode
{
    None = 0,
    OnStart = 1,
    OnEnable = 2,
}
