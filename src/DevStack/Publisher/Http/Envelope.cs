namespace DevStack.Publisher.Http;

/// <summary>Every answer: a status text ("0" is success), a message for the player and, for some, a data object.</summary>
internal sealed record Envelope(string Status, string Message, object? Data = null);
