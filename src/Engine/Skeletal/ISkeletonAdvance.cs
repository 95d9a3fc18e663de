using Engine.Animation;

namespace Engine.Skeletal;

/// <summary>A skeleton component the skeletal system moves on once a frame.</summary>
internal interface ISkeletonAdvance
{
    bool IsActiveAndEnabled { get; }

    AnimationUpdateMode UpdateMode { get; }

    string Name { get; }

    void Advance(float deltaTime);
}
