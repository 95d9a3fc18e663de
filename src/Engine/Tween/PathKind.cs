namespace Engine.Tween;

/// <summary>How a path joins its points.</summary>
public enum PathKind
{
    /// <summary>Straight segments from point to point.</summary>
    Linear = 0,

    /// <summary>A smooth Catmull-Rom curve through every point.</summary>
    CatmullRom = 1,
}
