namespace Engine.Content;

/// <summary>Content that cannot be used: an unknown key, a refused catalog or bundle, an unreadable asset.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
