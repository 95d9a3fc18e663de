using Engine.Scene;

namespace Host.Tests.Audio;

/// <summary>Counts how often its object was switched on: an effect restarts by going off and on.</summary>
public sealed class EnableCounter : Component
{
    public int Count { get; private set; }

    protected override void OnEnable() => Count++;
}
