using System.Numerics;
using Engine.Loop;
using Engine.Scene;

namespace Host.Scene;

/// <summary>Spins about its own axes: <see cref="rotateSpeedVec"/> times 100 degrees a second of game time.</summary>
public sealed class Auto_Rotato : Component
{
    public Vector3 rotateSpeedVec;

    protected override void OnUpdate() => Transform.Rotate(rotateSpeedVec * Time.DeltaTime * 100f);
}
