namespace Host.Sdk.Partners;

/// <summary>What the chat screen opens with: the application key, whether the robot answers first, and the partner's user id.</summary>
public sealed class ChatInformation
{
    public string AppKey { get; set; } = string.Empty;

    public bool RobotFirst { get; set; }

    public string PartnerId { get; set; } = string.Empty;
}
