namespace Host.Sdk.Combine;

/// <summary>A completed real-name verification with the birthday and age it found.</summary>
public struct RealNameSuccessInfo
{
    public string status;
    public string message;
    public string identityBirthday;
    public string identityAge;
}
