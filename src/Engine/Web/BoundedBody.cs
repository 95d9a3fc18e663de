namespace Engine.Web;

/// <summary>Reads an answer's body into memory piece by piece, refusing it as soon as it passes its limit.</summary>
public static class BoundedBody
{
    private const int ChunkSize = 64 * 1024;

    /// <param name="announced">The length the answer announced, when it did: too long a promise is refused before reading.</param>
    /// <param name="received">Told the size of each piece as it arrives (progress).</param>
    public static async Task<byte[]> ReadAsync(Stream body, long? announced, long limit, string source, Action<int>? received, CancellationToken token)
    {
        if (announced > limit)
        {
            throw new AnswerTooLargeException(source, limit);
        }

        using var memory = announced is > 0 and <= int.MaxValue ? new MemoryStream((int)announced.Value) : new MemoryStream();
        var chunk = new byte[ChunkSize];
        int read;
        while ((read = await body.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (memory.Length + read > limit)
            {
                throw new AnswerTooLargeException(source, limit);
            }

            memory.Write(chunk, 0, read);
            received?.Invoke(read);
        }

        return memory.ToArray();
    }

    /// <summary>The same, blocking the calling thread (no synchronisation context waits on it).</summary>
    public static byte[] Read(Stream body, long? announced, long limit, string source) =>
        ReadAsync(body, announced, limit, source, null, CancellationToken.None).GetAwaiter().GetResult();
}
