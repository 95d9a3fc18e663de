/*
 * Holds the received and expected byte counts of one download and builds status snapshots from
 * them, going through Interlocked so that threads can update and read the counts without a lock.
 */
namespace Engine.Content;

/// <summary>Fetching the bundles a key or label needs into the cache, with byte progress.</summary>
public sealed class DownloadOperation : ContentOperation
{
    private long _downloaded;
    private long _total;

    internal DownloadOperation(string description)
        : base(description)
    {
    }

    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    public long TotalBytes => Interlocked.Read(ref _total);

    public override float PercentComplete => GetDownloadStatus().Percent;

    public DownloadStatus GetDownloadStatus() =>
        new(DownloadedBytes, TotalBytes, IsDone, Status == OperationStatus.Failed, Error);

    internal void SetTotal(long bytes) => Interlocked.Exchange(ref _total, bytes);

    /// <summary>
    /// A negative amount is allowed and lowers the count.
    /// </summary>
    internal void AddProgress(long bytes) => Interlocked.Add(ref _downloaded, bytes);
}
