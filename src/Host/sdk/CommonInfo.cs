namespace Host.Sdk;

/// <summary>The status and message of a publisher SDK answer, handed to cancel, failure and plain success handlers.</summary>
public struct CommonInfo
{
    public string status;
    public string message;

    public CommonInfo(string status, string message)
    {
        this.status = status;
        this.message = message;
    }
}
