namespace Host.Sdk.Combine;

/// <summary>An unverified player's play-time allowance.</summary>
public struct UnRealNameInfo
{
    public string status;
    public string message;
    public string totalTime;
    public string remainTime;
}
