/*
 * Orbits the object around the parent found at start: each frame one shared turn is applied to its
 * offset from the parent's current position and to its own rotation.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Maths;
using Engine.Scene;

namespace Host.Scene;

/// <summary>Circles its parent's position clockwise as seen, 100 degrees a second of game time.</summary>
public sealed class RotateSelf : Component
{
    public const float DegreesPerSecond = 100f;

    public Transform? parent;

    protected override void OnStart() => parent = Transform.Parent;

    protected override void OnUpdate()
    {
        if (parent is null || !IsAlive(parent))
        {
            return;
        }

        // A frame of 0.1 seconds turns 10 degrees.
        var turn = Rotation.AngleAxis(DegreesPerSecond * Time.DeltaTime, new Vector3(0f, 0f, -1f));
        var pivot = parent.Position;
        Transform.Position = pivot + Vector3.Transform(Transform.Position - pivot, turn);
        Transform.Rotation = turn * Transform.Rotation;
    }
}
