/*
 * Sends real requests to a loopback server, to silent or refusing ports and to file URLs, then
 * checks what WebRequest reports. Most tests map a handler, create a request and pass it to
 * Finish, which sends it and steps the headless runtime until it is done. Handlers run alongside
 * the test, so values they capture are read only after the request has completed. Completion needs
 * frames to be stepped: a test that merely waited would never see it.
 */
using System.Collections;

using System.Text;
using System.Web;
using Engine.Headless;
using Engine.Maths;
using Engine.Rendering;
using Engine.Web;
using StbImageWriteSharp;
using TestSupport;

namespace Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// Upper limit on real time for each wait, so a request that hangs fails its test and does not
    /// block the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly HeadlessRunner _run = new();
    private readonly LoopbackHttpServer _server = new();
    private readonly TemporaryFolder _folder = new();

    public void Dispose()
    {
        _server.Dispose();
        _folder.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void GetReturnsTextBytesAndHeaders()
    {
        _server.Map("/hello", async c =>
        {
            c.Response.AddHeader("X-Answer", "42");
            await LoopbackHttpServer.Respond(c, 200, Encoding.UTF8.GetBytes("héllo wörld"), "text/plain; charset=utf-8");
        });

        var request = Finish(WebRequest.Get(_server.Url("/hello")));

        Assert.False(request.IsError, request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("héllo wörld", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("héllo wörld"), request.Bytes);
        // The server sent X-Answer, so finding it in lower case shows that header names are
        // matched without regard to case.
        Assert.Equal("42", request.GetResponseHeader("x-answer"));
        Assert.StartsWith("text/plain", request.ResponseHeaders["Content-Type"]);
    }

    [Fact]
    public void TextFollowsTheCharsetOfTheResponse()
    {
        // In Latin-1 the é is the single byte 0xE9, which is not valid UTF-8 on its own. The text
        // only comes out right if the charset in the header is used.
        _server.Map("/latin", c => LoopbackHttpServer.Respond(c, 200, Encoding.Latin1.GetBytes("café"), "text/plain; charset=iso-8859-1"));
        Assert.Equal("café", Finish(WebRequest.Get(_server.Url("/latin"))).Text);
    }

    [Fact]
    public void PostJsonSendsTheBodyAsJson()
    {
        // The handler fills these before it responds, so they are set by the time Finish returns.
        string? received = null, contentType = null, method = null;
        _server.Map("/json", async c =>
        {
            using var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8);
            received = await reader.ReadToEndAsync();
            contentType = c.Request.ContentType;
            method = c.Request.HttpMethod;
            await LoopbackHttpServer.Respond(c, 201, Encoding.UTF8.GetBytes("{\"ok\":true}"), "application/json");
        });

        var request = Finish(WebRequest.PostJson(_server.Url("/json"), "{\"name\":\"名字\"}"));

        Assert.Equal(201, request.ResponseCode);
        Assert.Equal("{\"ok\":true}", request.Text);
        Assert.Equal("POST", method);
        Assert.Equal("{\"name\":\"名字\"}", received);
        Assert.StartsWith("application/json", contentType);
    }

    [Fact]
    public void PostFormSendsEncodedFieldsAndRequestHeaders()
    {
        string? body = null, contentType = null, token = null;
        _server.Map("/form", async c =>
        {
            using var reader = new StreamReader(c.Request.InputStream);
            body = await reader.ReadToEndAsync();
            contentType = c.Request.ContentType;
            token = c.Request.Headers["X-Token"];
            await LoopbackHttpServer.Respond(c, 200, [], "text/plain");
        });

        // The space, & and = would split or change the field if sent as they are, and the Chinese
        // text needs percent-encoded UTF-8. Parsing the body on arrival must give back the same
        // values.
        var request = WebRequest.PostForm(_server.Url("/form"), [new("user", "a b&c=d"), new("lang", "中文")]);
        // Headers go on before Finish, because that is what sends the request.
        request.SetRequestHeader("X-Token", "t-1");
        Finish(request);

        var fields = HttpUtility.ParseQueryString(body!);
        Assert.Equal("a b&c=d", fields["user"]);
        Assert.Equal("中文", fields["lang"]);
        Assert.StartsWith("application/x-www-form-urlencoded", contentType);
        Assert.Equal("t-1", token);
    }

    [Theory]
    [InlineData(404, "no such page")]
    [InlineData(500, "server broke")]
    public void HttpErrorStatusesCompleteWithTheirCodeAndBody(int status, string body)
    {
        _server.MapText("/status", status, body);

        var request = Finish(WebRequest.Get(_server.Url("/status")));

        // A 404 or 500 is still a complete answer: IsHttpError is set, while IsError stays false
        // and the body can be read.
        Assert.False(request.IsError);
        Assert.Null(request.Error);
        Assert.True(request.IsHttpError);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(body, request.Text);
    }

    /// <summary>
    /// The limit is 100,000 bytes and is inclusive: exactly 100,000 passes and 100,001 is refused.
    /// The endless case ignores its byte count, and the file case shows that the limit holds for
    /// file URLs as well.
    /// </summary>
    [Theory]
    [InlineData("announced", 100_000, false)]
    [InlineData("announced", 100_001, true)]
    [InlineData("endless", 0, true)]
    [InlineData("file", 100_001, true)]
    public void AnAnswerPastTheLimitIsRefusedWithoutBeingReadWhole(string kind, int bytes, bool refused)
    {
        // The handler adds to this while the test may read it, so both sides go through
        // Interlocked.
        var sent = 0L;
        _server.Map("/big", async context =>
        {
            if (kind == "announced")
            {
                await LoopbackHttpServer.Respond(context, 200, new byte[bytes], "application/json");
                return;
            }

            // No length, and no end: only a reader that counts can stop.
            context.Response.SendChunked = true;
            var chunk = new byte[16 * 1024];
            // The cap of 1 GiB ends the loop even if the reader never stops, so a failure shows up
            // in the assertions and not as an endless handler.
            while (Interlocked.Add(ref sent, chunk.Length) < (1L << 30))
            {
                await context.Response.OutputStream.WriteAsync(chunk);
            }
        });
        // Written in every case but requested only in the file case.
        var file = Path.Combine(_folder.Path, "big.json");
        File.WriteAllBytes(file, new byte[bytes]);
        var request = WebRequest.Get(kind == "file" ? new Uri(file).AbsoluteUri : _server.Url("/big"));
        request.MaxResponseBytes = 100_000;
        Finish(request);

        Assert.Equal(refused, request.IsError);
        if (refused)
        {
            Assert.Contains("larger than the limit of 100,000 bytes", request.Error);
            Assert.Empty(request.Bytes);
            // Data already in buffers can go out after the reader stops, so the bound is 16 MiB
            // and not the limit itself. It is still far below the 1 GiB the handler would send. In
            // the other cases nothing is counted and this holds at 0.
            Assert.True(Interlocked.Read(ref sent) < 16L << 20, $"{sent} bytes were sent before the reader stopped");
        }
        else
        {
            Assert.Equal(bytes, request.Bytes.Length);
        }
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOut()
    {
        // The peer accepts the connection, so connecting succeeds and only the wait for an answer
        // can run out.
        using var silent = new SilentTcpPeer();
        var started = DateTime.UtcNow;
        var request = WebRequest.Get(silent.Url);
        request.TimeoutSeconds = 0.3f;
        Finish(request);

        Assert.True(request.IsError);
        Assert.Contains("timed out after 0.3 s", request.Error);
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, request.ResponseCode);
        // The lower bound shows that the request did wait, with a little room for timer precision.
        // The upper one is loose for slow machines.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.25, 5);
    }

    [Fact]
    public void ARefusedConnectionIsATransportError()
    {
        // Held until the end of the test so that the port stays reserved while the request runs.
        using var refusing = new RefusingPort();
        var port = refusing.Port;
        var request = Finish(WebRequest.Get($"http://127.0.0.1:{port}/"));

        Assert.True(request.IsError);
        Assert.Contains($"Cannot reach http://127.0.0.1:{port}", request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void AbortCompletesTheRequestWithAnAbortError()
    {
        using var silent = new SilentTcpPeer();
        var request = WebRequest.Get(silent.Url).Send();
        // A few frames let the request get under way, so the abort hits one in flight.
        _run.StepFrames(3);
        Assert.False(request.IsDone);

        request.Abort();

        // The request was sent above, so this only waits for it to end.
        Finish(request, send: false);
        Assert.Equal("The request was aborted.", request.Error);
    }

    [Fact]
    public void ProgressCountsReceivedBytesAndReachesOne()
    {
        // The pattern repeats every 256 bytes, as in 37 * 7 = 259, which becomes 3. The halves
        // start 100,000 bytes apart, not a multiple of 256, so swapped or repeated halves would
        // not match.
        var body = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();
        // Holds the handler between the two halves, which gives the test a steady point at which
        // to look at partial progress.
        var release = new TaskCompletionSource();
        _server.Map("/big", async c =>
        {
            // The announced length is what lets the client know TotalBytes before the body is
            // complete.
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body.AsMemory(0, 100_000));
            // Without the flush the first half could sit in a buffer while the handler waits for
            // the release, and the test would wait for bytes that never come.
            await c.Response.OutputStream.FlushAsync();
            await release.Task;
            await c.Response.OutputStream.WriteAsync(body.AsMemory(100_000));
            c.Response.Close();
        });

        var request = WebRequest.Get(_server.Url("/big")).Send();
        Assert.True(_run.StepUntilWithWallClock(() => request.DownloadedBytes >= 100_000, Patience));
        Assert.False(request.IsDone);
        Assert.Equal(200_000, request.TotalBytes);
        // Half of the body has arrived, 100,000 / 200,000 = 0.5, and the rest cannot come before
        // the release.
        Assert.InRange(request.DownloadProgress, 0.49f, 0.99f);

        release.SetResult();
        Finish(request, send: false);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(200_000, request.DownloadedBytes);
        Assert.Equal(body, request.Bytes);
    }

    [Fact]
    public void ATextureDownloadsOverHttp()
    {
        // PNG is lossless, so the pixels can be compared exactly after the round trip.
        var png = Checker().EncodeToPng();
        _server.Map("/image.png", c => LoopbackHttpServer.Respond(c, 200, png, "image/png"));

        var request = Finish(WebRequest.GetTexture(_server.Url("/image.png")));

        Assert.False(request.IsError, request.Error);
        AssertChecker(request.Texture!);
    }

    [Fact]
    public void ATextureLoadsFromAFileUrlAsPngOrJpeg()
    {
        var pngPath = _folder.Combine("image.png");
        File.WriteAllBytes(pngPath, Checker().EncodeToPng());
        var png = Finish(WebRequest.GetTexture(new Uri(pngPath).AbsoluteUri));
        // A file that was read successfully reports 200, as an HTTP answer would.
        Assert.Equal(200, png.ResponseCode);
        AssertChecker(png.Texture!);

        // The space in the name becomes %20 in the URL, so the loader has to unescape it to find
        // the file.
        var jpegPath = _folder.Combine("solid image.jpg");
        File.WriteAllBytes(jpegPath, SolidJpeg(16, 8, 200, 40, 10));
        var jpeg = Finish(WebRequest.GetTexture(new Uri(jpegPath).AbsoluteUri));
        Assert.False(jpeg.IsError, jpeg.Error);
        Assert.Equal((16, 8), (jpeg.Texture!.Width, jpeg.Texture.Height));
        var pixel = jpeg.Texture.GetPixel(5, 5);
        // JPEG is lossy, so each channel may be off by 10 from the 200, 40 and 10 that went in.
        Assert.InRange(pixel.R, 190, 210);
        Assert.InRange(pixel.G, 30, 50);
        Assert.InRange(pixel.B, 0, 20);
    }

    [Fact]
    public void ATextureRequestForSomethingElseFails()
    {
        // The server answers 200, so the error can only come from the content not being an image.
        _server.MapText("/not-an-image", 200, "plain words");
        var request = Finish(WebRequest.GetTexture(_server.Url("/not-an-image")));
        Assert.True(request.IsError);
        Assert.Contains("not a PNG or JPEG image", request.Error);
        Assert.Null(request.Texture);

        var missing = Finish(WebRequest.Get(new Uri(_folder.Combine("missing.txt")).AbsoluteUri));
        Assert.True(missing.IsError);
        Assert.Contains("does not exist", missing.Error);
    }

    [Fact]
    public void CompletionRunsOnTheMainThreadAndRoutinesWaitForIt()
    {
        _server.MapText("/slow", 200, "done");
        // Null means that the callback never ran, and Assert.True fails on null just as it does on
        // false.
        bool? callbackOnMainThread = null, doneInCallback = null;
        string? routineSaw = null;
        var request = WebRequest.Get(_server.Url("/slow"));
        request.Send(r =>
        {
            callbackOnMainThread = Runtime.Current.IsMainThread;
            doneInCallback = r.IsDone;
        });
        _run.Runtime.Routines.Start(WaitFor(request, text => routineSaw = text));

        // Waits for the routine and not for IsDone, since the routine resumes through the
        // runtime's own stepping.
        Assert.True(_run.StepUntilWithWallClock(() => routineSaw is not null, Patience));
        Assert.True(callbackOnMainThread);
        Assert.True(doneInCallback);
        Assert.Equal("done", routineSaw);
    }

    /// <summary>
    /// The exception comes from Get itself, so a bad URL fails at the call and not later as a
    /// request error.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.com/file")]
    [InlineData("relative/path")]
    [InlineData("not a url")]
    public void OnlyHttpHttpsAndFileUrlsAreAccepted(string url) =>
        Assert.Throws<ArgumentException>(() => WebRequest.Get(url));

    /// <summary>
    /// Yields the request itself, so the routine scheduler decides when to resume. The check on
    /// IsDone turns a resume that came too early into a text that the test will not accept.
    /// </summary>
    private static IEnumerator WaitFor(WebRequest request, Action<string> done)
    {
        yield return request;
        done(request.IsDone ? request.Text : "resumed before completion");
    }

    /// <summary>
    /// Pass send: false for a request that is already on its way. Frames are stepped against the
    /// wall clock because the transfer takes real time, and a timeout fails with the URL in the
    /// message.
    /// </summary>
    private WebRequest Finish(WebRequest request, bool send = true)
    {
        if (send)
        {
            request.Send();
        }

        Assert.True(_run.StepUntilWithWallClock(() => request.IsDone, Patience), $"{request.Url} did not complete");
        return request;
    }

    /// <summary>
    /// Four different pixels reveal flipped rows, swapped columns or swapped channels. Alpha 128
    /// and 0 show that transparency survives and that white under zero alpha keeps its colour.
    /// </summary>
    private static Texture2D Checker()
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        texture.SetPixel(1, 0, new Color32(0, 255, 0, 255));
        texture.SetPixel(0, 1, new Color32(0, 0, 255, 128));
        texture.SetPixel(1, 1, new Color32(255, 255, 255, 0));
        return texture;
    }

    private static void AssertChecker(Texture2D texture)
    {
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 255, 0, 255), texture.GetPixel(1, 0));
        Assert.Equal(new Color32(0, 0, 255, 128), texture.GetPixel(0, 1));
        Assert.Equal(new Color32(255, 255, 255, 0), texture.GetPixel(1, 1));
    }

    /// <summary>
    /// One colour throughout means that row order and block edges do not matter to the caller. At
    /// 16 by 8 the buffer holds 16 * 8 * 3 = 384 bytes, three per pixel.
    /// </summary>
    private static byte[] SolidJpeg(int width, int height, byte r, byte g, byte b)
    {
        var rgb = new byte[width * height * 3];
        for (var i = 0; i < rgb.Length; i += 3)
        {
            (rgb[i], rgb[i + 1], rgb[i + 2]) = (r, g, b);
        }

        using var stream = new MemoryStream();
        // The last argument is the JPEG quality, kept high so that the decoded colour stays close
        // to the input.
        new ImageWriter().WriteJpg(rgb, width, height, ColorComponents.RedGreenBlue, stream, 95);
        return stream.ToArray();
    }
}
