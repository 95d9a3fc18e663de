using System.Numerics;
using Engine.Scene;

namespace Host.Scene;

/// <summary>A drifting point of a <see cref="BgWithPointLine"/> background.</summary>
public sealed class Point : Component, IRequiresRectTransform
{
    /// <summary>Canvas units per second.</summary>
    public Vector2 speed;

    public RectTransform? rectTran;

    protected override void OnCreate() => rectTran = SceneObject.RectTransform;
}
