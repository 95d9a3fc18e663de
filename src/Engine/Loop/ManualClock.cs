namespace Engine.Loop;

/// <summary>A clock that moves only when told to, so tests decide how long each frame lasts.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
