namespace Host.Timing;

/// <summary>Time units as the number of milliseconds in one.</summary>
public enum ETimeUnit
{
    Millisecond = 1,
    Second = 1000,
    Minute = 60000,
    Hour = 3600000,
    Day = 86400000,
}
