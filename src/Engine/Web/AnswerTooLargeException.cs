namespace Engine.Web;

/// <summary>An answer longer than the reader allowed; nothing of it is used.</summary>
public sealed class AnswerTooLargeException : IOException
{
    public AnswerTooLargeException(string source, long limit)
        : base($"The answer from {source} is larger than the limit of {limit:N0} bytes; refused.")
    {
    }
}
