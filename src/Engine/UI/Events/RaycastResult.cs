using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>One thing a pointer ray hit, with what orders it among the other hits.</summary>
public readonly record struct RaycastResult(
    SceneObject? SceneObject,
    Graphic? Graphic,
    GraphicRaycaster? Raycaster,
    float Distance,
    int Depth,
    int SortingLayer,
    int SortingOrder,
    Vector2 ScreenPosition,
    Vector3 WorldPosition)
{
    public bool IsValid => SceneObject is not null;
}
