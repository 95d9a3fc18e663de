/*
 * Checks the content server over HTTP: byte ranges, resumed downloads, missing files and paths
 * that try to leave the content folder. InitializeAsync starts the services, then places a
 * 100-byte bundle inside the content root and a text file next to it. Ordinary requests use the
 * shared HttpClient, while the path tests write to a socket so that the target arrives exactly as
 * typed.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace DevStack.Tests.Services;

public sealed class ContentServerTests : IAsyncLifetime
{
    private const string OutsideSecret = "NOT-FOR-CLIENTS";
    /// <summary>
    /// Each byte equals its own position, so a slice taken from the wrong offset cannot pass.
    /// </summary>
    private static readonly byte[] Bundle = Enumerable.Range(0, 100).Select(i => (byte)i).ToArray();

    private RunningServices _run = null!;

    public async Task InitializeAsync()
    {
        _run = await RunningServices.StartAsync();
        // The folders are known only after the services have started, so the files are written
        // afterwards.
        Directory.CreateDirectory(Path.Combine(_run.ContentRoot, "bundles"));
        await File.WriteAllBytesAsync(Path.Combine(_run.ContentRoot, "bundles", "ui.bundle"), Bundle);
        // A file beside the content folder, which no request may reach.
        await File.WriteAllTextAsync(Path.Combine(_run.Folder, "outside.txt"), OutsideSecret);
    }

    public async Task DisposeAsync() => await _run.DisposeAsync();

    [Theory]
    [InlineData(null, HttpStatusCode.OK, 0, 100, null)]
    [InlineData("bytes=10-19", HttpStatusCode.PartialContent, 10, 10, "bytes 10-19/100")]
    [InlineData("bytes=90-", HttpStatusCode.PartialContent, 90, 10, "bytes 90-99/100")]
    [InlineData("bytes=-5", HttpStatusCode.PartialContent, 95, 5, "bytes 95-99/100")]
    [InlineData("bytes=95-500", HttpStatusCode.PartialContent, 95, 5, "bytes 95-99/100")]
    [InlineData("bytes=100-200", HttpStatusCode.RequestedRangeNotSatisfiable, 0, 0, "bytes */100")]
    public async Task RangesAnswerTheRequestedBytes(string? range, HttpStatusCode status, int offset, int length, string? contentRange)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _run.Services.ContentUrl + "bundles/ui.bundle");
        if (range is not null)
        {
            request.Headers.Range = RangeHeaderValue.Parse(range);
        }

        using var answer = await _run.Http.SendAsync(request);
        Assert.Equal(status, answer.StatusCode);
        Assert.Equal(contentRange, answer.Content.Headers.ContentRange?.ToString());
        // "bytes=-5" means the last five bytes, hence offset 95, and an end past the file is cut
        // to its last byte. For the unsatisfiable range the length is 0, so the body must be
        // empty.
        Assert.Equal(Bundle.AsSpan(offset, length).ToArray(), await answer.Content.ReadAsByteArrayAsync());
        if (status == HttpStatusCode.OK)
        {
            Assert.Equal("bytes", Assert.Single(answer.Headers.AcceptRanges));
            Assert.NotNull(answer.Headers.ETag);
        }
    }

    [Fact]
    public async Task AResumeAgainstAChangedFileGetsTheWholeFile()
    {
        var url = _run.Services.ContentUrl + "bundles/ui.bundle";
        using var first = await _run.Http.GetAsync(url);
        var etag = first.Headers.ETag!;

        using var resume = await ResumeAsync(url, etag);
        Assert.Equal(HttpStatusCode.PartialContent, resume.StatusCode);
        Assert.Equal(Bundle[50..], await resume.Content.ReadAsByteArrayAsync());

        // No byte equals 255 minus itself, so each one changes while the length stays 100. The
        // size alone cannot give the change away.
        var changed = Bundle.Select(b => (byte)(255 - b)).ToArray();
        var path = Path.Combine(_run.ContentRoot, "bundles", "ui.bundle");
        await File.WriteAllBytesAsync(path, changed);
        // Moves the time clearly forward, since two quick writes could otherwise carry nearly the
        // same timestamp.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
        using var stale = await ResumeAsync(url, etag);
        // The old tag no longer matches, so the range is ignored. Sending only the tail would join
        // new bytes to the old first half.
        Assert.Equal(HttpStatusCode.OK, stale.StatusCode);
        Assert.Equal(changed, await stale.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task AMissingFileIsNotFound()
    {
        using var answer = await _run.Http.GetAsync(_run.Services.ContentUrl + "bundles/none.bundle");
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }

    [Theory]
    [InlineData("/content/../outside.txt")]
    [InlineData("/content/bundles/../../outside.txt")]
    [InlineData("/content/%2e%2e/outside.txt")]
    [InlineData("/content/..%2foutside.txt")]
    [InlineData("/content/..%5coutside.txt")]
    [InlineData("/content/%2e%2e%2foutside.txt")]
    public async Task PathsLeavingTheContentFolderAreRefused(string target)
    {
        // Sent raw: an HTTP client would tidy the dot segments away before they reach the server.
        var (status, body) = await RawGetAsync(target);
        // Any status but 200 will do, because the escaped and plain forms may be turned away at
        // different stages.
        Assert.NotEqual(200, status);
        Assert.DoesNotContain(OutsideSecret, body);
    }

    private async Task<HttpResponseMessage> ResumeAsync(string url, EntityTagHeaderValue etag)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Range = new RangeHeaderValue(50, null);
        // If-Range asks for the part only while the tag still matches, and for the whole file
        // otherwise.
        request.Headers.IfRange = new RangeConditionHeaderValue(etag);
        return await _run.Http.SendAsync(request);
    }

    private async Task<(int Status, string Body)> RawGetAsync(string target)
    {
        var port = new Uri(_run.Services.ContentUrl).Port;
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        await using var stream = tcp.GetStream();
        // "Connection: close" makes the server end the stream after its answer; without it the
        // read to the end below would keep waiting.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        // The second word of the status line is the code: "HTTP/1.1 404 Not Found" gives 404.
        var status = int.Parse(text.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        // The text still includes the status line and headers, so the search for the secret covers
        // them too.
        return (status, text);
    }
}
