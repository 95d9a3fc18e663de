namespace Host.Sdk.AntiAddiction;

/// <summary>A minor's play time: the allowance and what is left of it.</summary>
public struct TimeOutInfo
{
    public string status;
    public string message;
    public string totalTime;
    public string remainTime;
}
