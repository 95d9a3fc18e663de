namespace Platform.Desktop.Publisher;

/// <summary>An answer with its data object; the data is present on success and, for limits, on refusals too.</summary>
public sealed record PublisherAnswer<T>(string Status, string Message, T? Data) : PublisherAnswer(Status, Message)
    where T : class;
