namespace Engine.Content.Downloads;

/// <summary>A download that failed; <see cref="CanResume"/> when trying again may get further (a cut connection, a stall).</summary>
public sealed class DownloadException : Exception
{
    public DownloadException(string message, bool canResume, Exception? inner = null)
        : base(message, inner)
    {
        CanResume = canResume;
    }

    public bool CanResume { get; }
}
