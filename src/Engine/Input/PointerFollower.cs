using System.Numerics;
using Engine.Scene;

namespace Engine.Input;

/// <summary>
/// Puts its object at the pointer every frame, keeping its depth: on a screen-space canvas, whose world is in
/// screen pixels, the object sits under the cursor. Done here rather than by a script's frame task, which would
/// make a vector for the pointer and another for the position every frame.
/// </summary>
public sealed class PointerFollower : Component
{
    protected override void OnUpdate()
    {
        var pointer = Input.MousePosition;
        var transform = Transform;
        transform.Position = new Vector3(pointer.X, pointer.Y, transform.Position.Z);
    }
}
