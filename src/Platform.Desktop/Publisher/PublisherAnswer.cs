namespace Platform.Desktop.Publisher;

/// <summary>An answer of the publisher service: its status text ("0" is success) and a message for the player.</summary>
public record PublisherAnswer(string Status, string Message)
{
    public bool IsOk => Status == PublisherStatusCodes.Ok;
}
