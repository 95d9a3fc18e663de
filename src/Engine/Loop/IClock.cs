namespace Engine.Loop;

/// <summary>The source of real time: the wall clock on the desktop, a hand-stepped one in tests.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}
