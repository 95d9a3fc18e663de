namespace Engine.Content;

/// <summary>A snapshot of a download, cheap to read every frame.</summary>
public readonly record struct DownloadStatus(long DownloadedBytes, long TotalBytes, bool IsDone, bool Failed, string? Error)
{
    public float Percent => TotalBytes <= 0 ? (IsDone ? 1f : 0f) : (float)DownloadedBytes / TotalBytes;
}
