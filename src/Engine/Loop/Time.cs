/*
 * Static access to the TimeState of Runtime.Current, looked up afresh on each use so that nothing
 * is cached here; the realtime properties read the runtime's clock instead and can change within a
 * frame.
 */
namespace Engine.Loop;

/// <summary>The clock of the running game.</summary>
public static class Time
{
    private static TimeState State => Runtime.Current.Time;

    /// <summary>
    /// Code called from a fixed step gets the step length (0.02 by default) instead of the frame's
    /// delta.
    /// </summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float TimeSinceStart => (float)State.Time;

    public static double TimeSinceStartAsDouble => State.Time;

    public static float UnscaledTimeSinceStart => (float)State.UnscaledTime;

    /// <summary>Real seconds since start, read from the clock at the moment of the call.</summary>
    public static float RealtimeSinceStartup => (float)Runtime.Current.Clock.Now;

    public static double RealtimeSinceStartupAsDouble => Runtime.Current.Clock.Now;

    public static int FrameCount => State.FrameCount;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => State.TimeScale;
        // Throws ArgumentOutOfRangeException for a negative or NaN scale; 0 is accepted.
        set => State.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }
}
