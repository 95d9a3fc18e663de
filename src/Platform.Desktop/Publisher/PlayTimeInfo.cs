namespace Platform.Desktop.Publisher;

/// <summary>Today's permitted and remaining play time in seconds; -1 for both when unlimited.</summary>
public sealed record PlayTimeInfo(long TotalTime, long RemainTime);
