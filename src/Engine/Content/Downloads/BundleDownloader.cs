/*
 * Brings a bundle from its address into a checked part file, and reads small files whole into
 * memory. DownloadAsync loops over attempts: TryDownloadAsync takes back an attempt's progress
 * when it fails, DownloadOnceAsync hashes what is already on disk and checks the final size and
 * digest, and TransferAsync appends the missing bytes from the stream OpenAsync gives it. Failures
 * travel as DownloadException, whose CanResume decides whether the loop goes round again. The part
 * file is what carries over between attempts; the hash is rebuilt from it.
 */
using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Engine.Content.Cache;
using Engine.Content.Catalogs;
using Engine.Services;
using Engine.Web;

namespace Engine.Content.Downloads;

/// <summary>
/// Fetches files over HTTP (or from file addresses). A bundle streams into a <c>.part</c> file while
/// being hashed; an interrupted transfer resumes from the part's length with a range request; only
/// a part whose size and SHA-256 match the catalog is handed on to be installed into the cache.
/// </summary>
public sealed class BundleDownloader : IDisposable
{
    private const int BufferSize = 1 << 20;
    /// <summary>
    /// The fill level at which a chunk is hashed and written: 262,144 bytes, a quarter of the
    /// buffer. A read that starts one byte below it still has 786,433 bytes of room.
    /// </summary>
    private const int ChunkSize = 1 << 18;

    private readonly HttpClient _http;
    private readonly ContentCache _cache;
    private readonly TimeSpan _readTimeout;
    private readonly int _maxRetries;
    private readonly RetryBackoff _backoff;

    public BundleDownloader(ContentCache cache, ContentSettings settings)
    {
        _cache = cache;
        _readTimeout = settings.ReadTimeout;
        _maxRetries = settings.MaxRetries;
        _backoff = new RetryBackoff(settings.RetryDelay, settings.MaxRetryDelay);
        // Decompression stays off so that sizes, range offsets and the hash refer to the bytes as
        // the server sends them.
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = settings.ConnectTimeout,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        };
        // With the client's own timeout off, the linked tokens made per request, and re-armed per
        // read in TransferAsync, are what end a wait that takes too long.
        _http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Reads a whole small file (a catalog, a signature); one longer than <paramref name="limit"/> is refused unread.</summary>
    public async Task<byte[]> FetchAsync(Uri address, long limit, CancellationToken cancel)
    {
        if (address.IsFile)
        {
            var file = new FileInfo(address.LocalPath);
            if (!file.Exists)
            {
                throw new DownloadException($"'{file.FullName}' does not exist", canResume: false);
            }

            return file.Length <= limit ? await File.ReadAllBytesAsync(file.FullName, cancel).ConfigureAwait(false) : throw TooLarge(address, limit);
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        // One deadline covers the headers and the whole body here, unlike in TransferAsync, where
        // the clock restarts before each read.
        timeout.CancelAfter(_readTimeout);
        try
        {
            using var response = await _http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            ThrowOnError(response, address);
            await using var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            return await BoundedBody.ReadAsync(body, response.Content.Headers.ContentLength, limit, address.ToString(), null, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            // The caller's token has not fired, so the deadline did. A cancellation by the caller
            // fails the filter and leaves as OperationCanceledException.
            throw Stalled(address, e);
        }
        catch (HttpRequestException e)
        {
            throw new DownloadException($"{address} could not be fetched: {e.Message}", canResume: true, e);
        }
        catch (AnswerTooLargeException)
        {
            throw TooLarge(address, limit);
        }
    }

    /// <summary>
    /// Downloads a bundle into its part file, resuming as needed, and checks it; reports every byte
    /// that arrives. Returns the part's path, ready for <see cref="ContentCache.InstallAsync"/>.
    /// </summary>
    public async Task<string> DownloadAsync(BundleSource source, Action<long> progress, CancellationToken cancel)
    {
        // Attempts count from 0, so with _maxRetries at 3 there are at most four tries. A failure
        // that cannot resume, or the one after the last retry, does not match the filter and
        // reaches the caller unchanged.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return await TryDownloadAsync(source, progress, cancel).ConfigureAwait(false);
            }
            catch (DownloadException e) when (e.CanResume && attempt < _maxRetries)
            {
                // With a first delay of 1 s and a ceiling above 4 s, attempt 2 has a span of 4 s,
                // so the wait falls between 2 s and 4 s.
                var wait = _backoff.Next(attempt);
                Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Content download of {source.Address} interrupted ({e.Message}); retry {attempt + 1} of {_maxRetries} in {wait.TotalSeconds:0.0#} s."));
                await Task.Delay(wait, cancel).ConfigureAwait(false);
            }
        }
    }

    public void Dispose() => _http.Dispose();

    private async Task<string> TryDownloadAsync(BundleSource source, Action<long> progress, CancellationToken cancel)
    {
        // What this attempt reported is taken back when it fails, so the next attempt can count again.
        long counted = 0;
        void Report(long n)
        {
            counted += n;
            progress(n);
        }

        try
        {
            return await DownloadOnceAsync(source, Report, cancel).ConfigureAwait(false);
        }
        catch
        {
            // If an attempt resumes at 300 bytes and receives 200 more before breaking off, 500 is
            // taken back here; the next attempt reports those 500 again once it has rehashed the
            // part. Cancellation comes through here as well.
            progress(-counted);
            throw;
        }
    }

    private async Task<string> DownloadOnceAsync(BundleSource source, Action<long> report, CancellationToken cancel)
    {
        var bundle = source.Bundle;
        var part = _cache.PartPathOf(bundle);
        var existing = File.Exists(part) ? new FileInfo(part).Length : 0;
        // A part longer than the catalog's size cannot be the beginning of this bundle, so there
        // is nothing to resume from.
        if (existing > bundle.Size)
        {
            File.Delete(part);
            existing = 0;
        }

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (existing > 0)
        {
            // The bytes from an earlier attempt count as downloaded, and the hash must cover them.
            await HashExistingAsync(part, hash, cancel).ConfigureAwait(false);
            report(existing);
        }

        // A part that already has the full size needs no request and goes straight to the digest
        // check.
        var received = existing < bundle.Size ? await TransferAsync(source, part, existing, hash, report, cancel).ConfigureAwait(false) : existing;
        // A short count without an exception means the stream ended early. The part stays, so
        // after 700 of 1,000 bytes the next attempt asks for byte 700 onwards.
        if (received != bundle.Size)
        {
            throw new DownloadException($"{source.Address} ended after {received} of {bundle.Size} bytes", canResume: true);
        }

        var actual = Convert.ToHexStringLower(hash.GetHashAndReset());
        // The comparison is exact and the computed hex is lower case, so the catalog's digest has
        // to be lower case to match.
        if (actual != bundle.Sha256)
        {
            // The wrong bytes could be anywhere in the part, so none of it is worth resuming; a
            // later call begins at zero.
            File.Delete(part);
            throw new DownloadException($"bundle '{bundle.Name}' from {source.Address} has SHA-256 {actual}, the catalog says {bundle.Sha256}: refused and deleted", canResume: false);
        }

        return part;
    }

    /// <summary>
    /// Appends the body to the part while hashing it, and returns the length reached, offset
    /// included. On entry the hash must already cover the first offset bytes.
    /// </summary>
    private async Task<long> TransferAsync(BundleSource source, string part, long offset, IncrementalHash hash, Action<long> progress, CancellationToken cancel)
    {
        var (body, start, response) = await OpenAsync(source.Address, part, offset, cancel).ConfigureAwait(false);
        // The response is null for a file address, which using accepts. Disposal runs in reverse,
        // so the stream closes before the response it came from.
        using var _ = response;
        await using var input = body;
        // A plain 200 answer carries the whole file and starts at 0. With a kept part of 300
        // bytes, the 300 that DownloadOnceAsync reported are taken back, and file, hash and offset
        // return to zero.
        if (start != offset)
        {
            // The server ignored the range: start over.
            progress(-offset);
            File.Delete(part);
            // Called for the reset alone: the digest of the discarded bytes is dropped, or it
            // would be mixed into the new one.
            hash.GetHashAndReset();
            offset = 0;
        }

        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            // Create empties the file for a fresh start, while Append continues after the kept
            // bytes. Buffer size 0 turns off the stream's own buffering, as the chunks are already
            // gathered here.
            using var output = new FileStream(part, offset == 0 ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.None, 0);
            var received = offset;
            using var stall = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            while (true)
            {
                // Socket reads arrive in small pieces; hashing and writing them in large chunks is what keeps up with the network.
                var filled = 0;
                // A read failure is held back instead of thrown at once, so that the bytes
                // gathered before it are still hashed, written and counted below.
                DownloadException? broken = null;
                while (filled < ChunkSize)
                {
                    // Restarts the clock before each read, so the limit applies to silence and not
                    // to the length of the transfer.
                    stall.CancelAfter(_readTimeout);
                    int n;
                    try
                    {
                        n = await input.ReadAsync(buffer.AsMemory(filled, BufferSize - filled), stall.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
                    {
                        broken = Stalled(source.Address, e);
                        break;
                    }
                    catch (Exception e) when (e is IOException or HttpRequestException)
                    {
                        broken = new DownloadException($"{source.Address} broke off after {received + filled} bytes: {e.Message}", canResume: true, e);
                        break;
                    }

                    if (n == 0)
                    {
                        break;
                    }

                    filled += n;
                }

                // Tested before the chunk is written, so the surplus does not reach the disk. The
                // output is open with FileShare.None and is therefore closed before the delete.
                if (received + filled > source.Size)
                {
                    output.Close();
                    File.Delete(part);
                    throw new DownloadException($"{source.Address} sent more than the catalog's {source.Size} bytes: refused and deleted", canResume: false);
                }

                hash.AppendData(buffer, 0, filled);
                output.Write(buffer, 0, filled);
                if (_cache.Durable)
                {
                    EarlyWriteback.Start(output.SafeFileHandle, received, filled);
                }

                // Advanced after the write-back call, which needs the offset where this chunk
                // begins and not where it ends.
                received += filled;
                progress(filled);
                if (broken is not null)
                {
                    // What arrived is kept for the next attempt's range request (and hashed again by it).
                    output.Flush();
                    throw broken;
                }

                // A chunk that is not full, with no failure held back, means the body has ended.
                // If the body ends exactly on a chunk boundary, one more round runs with filled at
                // 0, writes nothing and leaves here.
                if (filled < ChunkSize)
                {
                    break;
                }
            }

            // Forcing the bytes to disk is left to the install, which does it for a whole batch at once.
            output.Flush();
            return received;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Returns the body, the byte it really starts at and the response to dispose with it. The
    /// caller compares the start with its offset to learn whether the range was honoured.
    /// </summary>
    private async Task<(Stream Body, long Start, IDisposable? Response)> OpenAsync(Uri address, string part, long offset, CancellationToken cancel)
    {
        if (address.IsFile)
        {
            if (!File.Exists(address.LocalPath))
            {
                throw new DownloadException($"'{address.LocalPath}' does not exist", canResume: false);
            }

            var file = new FileStream(address.LocalPath, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, FileOptions.Asynchronous);
            // Seeking past the end of a shorter source does not fail; the first read then returns
            // 0, and DownloadOnceAsync sees the size mismatch.
            file.Seek(offset, SeekOrigin.Begin);
            return (file, offset, null);
        }

        var request = new HttpRequestMessage(HttpMethod.Get, address);
        if (offset > 0)
        {
            // An open-ended range: a part of 300 bytes asks for "bytes=300-".
            request.Headers.Range = new RangeHeaderValue(offset, null);
        }

        // Bounds the wait for the headers and is disposed on return, so the body is opened with
        // the caller's token and TransferAsync times its reads.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(_readTimeout);
        HttpResponseMessage response;
        try
        {
            response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw Stalled(address, e);
        }
        catch (HttpRequestException e)
        {
            throw new DownloadException($"{address} could not be reached: {e.Message}", canResume: true, e);
        }

        try
        {
            // Has to come before ThrowOnError, which would turn a 416 into a failure that cannot
            // resume and so end the retries.
            if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                // The kept part does not fit the file the server has now: the next attempt starts afresh.
                File.Delete(part);
                throw new DownloadException($"{address} refused to resume at byte {offset} (HTTP 416)", canResume: true);
            }

            ThrowOnError(response, address);
            // A 206 begins where its Content-Range says, or at 0 if it names no start; another
            // success status is taken as the whole file.
            var start = response.StatusCode == HttpStatusCode.PartialContent ? response.Content.Headers.ContentRange?.From ?? 0 : 0;
            var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            return (body, start, response);
        }
        catch
        {
            // On success the response passes to the caller; on failure the caller gets no
            // reference to it, so it is released here.
            response.Dispose();
            throw;
        }
    }

    private static void ThrowOnError(HttpResponseMessage response, Uri address)
    {
        if (response.IsSuccessStatusCode)
        {
            return;
        }

        var code = (int)response.StatusCode;
        var message = response.StatusCode == HttpStatusCode.NotFound
            ? $"{address} was not found on the server (HTTP 404)"
            : $"{address} answered HTTP {code} {response.ReasonPhrase}";
        // Errors from 500 up may pass with time and are retried. Other codes, such as 403 or 404,
        // end the download at once.
        throw new DownloadException(message, canResume: code >= 500);
    }

    private static DownloadException TooLarge(Uri address, long limit) =>
        new($"{address} is larger than the limit of {limit:N0} bytes: refused", canResume: false);

    private DownloadException Stalled(Uri address, Exception inner) =>
        new($"{address} stopped answering (nothing received for {_readTimeout.TotalSeconds:0.#} s)", canResume: true, inner);

    /// <summary>
    /// Runs the kept bytes through the hash in file order, leaving it ready for TransferAsync to
    /// append the rest.
    /// </summary>
    private static async Task HashExistingAsync(string part, IncrementalHash hash, CancellationToken cancel)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            await using var input = new FileStream(part, FileMode.Open, FileAccess.Read, FileShare.Read, 0, FileOptions.Asynchronous | FileOptions.SequentialScan);
            int n;
            while ((n = await input.ReadAsync(buffer.AsMemory(0, BufferSize), cancel).ConfigureAwait(false)) > 0)
            {
                hash.AppendData(buffer, 0, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
