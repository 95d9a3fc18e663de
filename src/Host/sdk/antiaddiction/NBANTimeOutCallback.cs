namespace Host.Sdk.AntiAddiction;

/// <summary>The handlers of a play-time answer; an empty member ignores its outcome.</summary>
public sealed class NBANTimeOutCallback
{
    public Action<TimeOutInfo>? timeOutCallback;
    public Action<TimeOutInfo>? timeNotUpCallback;
}
