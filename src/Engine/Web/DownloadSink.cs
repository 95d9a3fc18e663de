namespace Engine.Web;

/// <summary>
/// Collects a response body in memory while keeping count of the bytes for progress, which the
/// main thread reads while a worker writes.
/// </summary>
internal sealed class DownloadSink
{
    private const int ChunkSize = 64 * 1024;

    private long _received;
    private long _total = -1;

    public long Received => Interlocked.Read(ref _received);

    /// <summary>The announced length, or -1 while unknown.</summary>
    public long Total => Interlocked.Read(ref _total);

    public async Task<byte[]> ReadAllAsync(Stream source, long? total, CancellationToken token)
    {
        Interlocked.Exchange(ref _total, total ?? -1);
        using var body = total is > 0 and <= int.MaxValue ? new MemoryStream((int)total.Value) : new MemoryStream();
        var chunk = new byte[ChunkSize];
        int read;
        while ((read = await source.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            body.Write(chunk, 0, read);
            Interlocked.Add(ref _received, read);
        }

        return body.ToArray();
    }
}
