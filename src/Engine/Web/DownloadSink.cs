namespace Engine.Web;

/// <summary>
/// Collects a response body in memory, up to a limit, while keeping count of the bytes for
/// progress, which the main thread reads while a worker writes.
/// </summary>
internal sealed class DownloadSink
{
    private long _received;
    private long _total = -1;

    public long Received => Interlocked.Read(ref _received);

    /// <summary>The announced length, or -1 while unknown.</summary>
    public long Total => Interlocked.Read(ref _total);

    public Task<byte[]> ReadAllAsync(Stream source, long? total, long limit, string from, CancellationToken token)
    {
        Interlocked.Exchange(ref _total, total ?? -1);
        return BoundedBody.ReadAsync(source, total, limit, from, read => Interlocked.Add(ref _received, read), token);
    }
}
