using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Engine.Loop;
using Engine.Rendering;

namespace Engine.Web;

/// <summary>
/// One HTTP or file request: made by a factory, optionally configured, then <see cref="Send"/>.
/// The transfer runs on worker threads through one shared <see cref="HttpClient"/>; the result
/// lands on the main thread, where <see cref="IsDone"/> turns true and the completion callback
/// runs, so a routine can <c>yield return</c> the request. An HTTP error status (404, 500) completes
/// normally with its <see cref="ResponseCode"/>; only a failed transfer (no connection, time-out,
/// abort, an unreadable file, an undecodable texture) sets <see cref="Error"/>.
/// </summary>
public sealed class WebRequest : IRoutineWait, IDisposable
{
    private readonly HttpMethod _method;
    private readonly HttpContent? _body;
    private readonly bool _decodeTexture;
    private readonly List<(string Name, string Value)> _requestHeaders = [];
    private readonly DownloadSink _sink = new();
    private readonly CancellationTokenSource _cancel = new();
    private Action<WebRequest>? _completed;
    private WebResult? _result;
    private string? _text;
    private volatile bool _aborted;

    private WebRequest(string url, HttpMethod method, HttpContent? body, bool decodeTexture)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && !uri.IsFile))
        {
            throw new ArgumentException($"'{url}' is not an http, https or file URL.", nameof(url));
        }

        Url = uri;
        _method = method;
        _body = body;
        _decodeTexture = decodeTexture;
        MaxResponseBytes = decodeTexture ? WebLimits.MaxImageBytes : WebLimits.MaxAnswerBytes;
    }

    public Uri Url { get; }

    public string Method => _method.Method;

    /// <summary>Seconds the whole transfer may take before it fails; 0 waits forever. Set before sending.</summary>
    public float TimeoutSeconds { get; set; }

    /// <summary>
    /// The longest answer read; a longer one fails the request without being held in memory.
    /// <see cref="WebLimits"/> gives the default. Set before sending.
    /// </summary>
    public long MaxResponseBytes { get; set; }

    public bool IsSent { get; private set; }

    /// <summary>True from the frame the result reached the main thread.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Why the transfer failed (no connection, time-out, abort...); null when it did not.</summary>
    public string? Error => IsDone ? _result?.Error : null;

    public bool IsError => Error is not null;

    /// <summary>True when the server answered with a 4xx or 5xx status.</summary>
    public bool IsHttpError => ResponseCode >= 400;

    /// <summary>The HTTP status; 0 until done and when no answer came.</summary>
    public int ResponseCode => IsDone ? _result?.ResponseCode ?? 0 : 0;

    public IReadOnlyDictionary<string, string> ResponseHeaders => IsDone ? _result?.Headers ?? WebResult.NoHeaders : WebResult.NoHeaders;

    public byte[] Bytes => IsDone ? _result?.Bytes ?? [] : [];

    /// <summary>The body as text, in the charset the response names (UTF-8 otherwise).</summary>
    public string Text => IsDone ? _text ??= Decode(Bytes, ResponseHeaders) : string.Empty;

    /// <summary>The decoded image of a <see cref="GetTexture"/> request.</summary>
    public Texture2D? Texture { get; private set; }

    public long DownloadedBytes => _sink.Received;

    /// <summary>The announced body length, or null while unknown.</summary>
    public long? TotalBytes => _sink.Total < 0 ? null : _sink.Total;

    /// <summary>0..1; 1 once a transfer finished, and 0 while the length is unknown.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone && !IsError)
            {
                return 1f;
            }

            var total = _sink.Total;
            return total > 0 ? (float)Math.Min(1.0, (double)_sink.Received / total) : 0f;
        }
    }

    /// <summary>Send before yielding: a request never sent never finishes.</summary>
    bool IRoutineWait.KeepWaiting => !IsDone;

    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null, decodeTexture: false);

    /// <summary>Downloads a PNG or JPEG image and decodes it into <see cref="Texture"/>.</summary>
    public static WebRequest GetTexture(string url) => new(url, HttpMethod.Get, null, decodeTexture: true);

    public static WebRequest PostJson(string url, string json) =>
        new(url, HttpMethod.Post, new StringContent(json, Encoding.UTF8, "application/json"), decodeTexture: false);

    /// <summary>Posts fields as <c>application/x-www-form-urlencoded</c>.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        new(url, HttpMethod.Post, new FormUrlEncodedContent(fields), decodeTexture: false);

    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return new WebRequest(url, HttpMethod.Post, content, decodeTexture: false);
    }

    public void SetRequestHeader(string name, string value)
    {
        ThrowIfSent();
        _requestHeaders.Add((name, value));
    }

    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out var value) ? value : null;

    /// <summary>Starts the transfer; the callback runs on the main thread when it is done. Returns this request.</summary>
    public WebRequest Send(Action<WebRequest>? completed = null)
    {
        ThrowIfSent();
        var mainThread = Runtime.Current.MainThread;
        IsSent = true;
        _completed = completed;
        if (TimeoutSeconds > 0)
        {
            _cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        }

        _ = Task.Run(async () =>
        {
            var result = await TransferAsync(_cancel.Token).ConfigureAwait(false);
            mainThread.Post(() => Complete(result));
        });
        return this;
    }

    /// <summary>Stops the transfer (call on the main thread); it completes in a coming frame with an abort error unless it already finished.</summary>
    public void Abort()
    {
        if (IsDone)
        {
            return;
        }

        _aborted = true;
        _cancel.Cancel();
    }

    public void Dispose() => Abort();

    private async Task<WebResult> TransferAsync(CancellationToken token)
    {
        try
        {
            var result = Url.IsFile ? await FileTransfer.RunAsync(Url, _sink, MaxResponseBytes, token).ConfigureAwait(false) : await SendHttpAsync(token).ConfigureAwait(false);
            if (_decodeTexture && result.Error is null && result.ResponseCode < 400)
            {
                Texture = DecodeTexture(result.Bytes);
                if (Texture is null)
                {
                    return result with { Error = $"The response from {Url} is not a PNG or JPEG image." };
                }
            }

            return result;
        }
        catch (Exception) when (token.IsCancellationRequested)
        {
            return WebResult.Failed(_aborted
                ? "The request was aborted."
                : string.Create(CultureInfo.InvariantCulture, $"The request to {Url} timed out after {TimeoutSeconds:0.###} s."));
        }
        catch (HttpRequestException e)
        {
            return WebResult.Failed($"Cannot reach {Url.GetLeftPart(UriPartial.Authority)}: {e.Message}");
        }
        catch (AnswerTooLargeException e)
        {
            return WebResult.Failed(e.Message);
        }
        catch (Exception e)
        {
            // Whatever went wrong on the worker must still complete the request, or its waiters hang.
            return WebResult.Failed($"The transfer from {Url} failed: {e.Message}");
        }
    }

    private async Task<WebResult> SendHttpAsync(CancellationToken token)
    {
        using var message = new HttpRequestMessage(_method, Url) { Content = _body };
        foreach (var (name, value) in _requestHeaders)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value) && _body is not null)
            {
                _body.Headers.Remove(name);
                _body.Headers.TryAddWithoutValidation(name, value);
            }
        }

        return await HttpTransfer.RunAsync(message, _sink, MaxResponseBytes, token).ConfigureAwait(false);
    }

    private void Complete(WebResult result)
    {
        _result = result;
        IsDone = true;
        _cancel.Dispose();
        _completed?.Invoke(this);
    }

    private void ThrowIfSent()
    {
        if (IsSent)
        {
            throw new InvalidOperationException("The request was already sent.");
        }
    }

    private static Texture2D? DecodeTexture(byte[] bytes)
    {
        var texture = new Texture2D(1, 1);
        return bytes.Length > 0 && texture.LoadImage(bytes) ? texture : null;
    }

    private static string Decode(byte[] bytes, IReadOnlyDictionary<string, string> headers)
    {
        var encoding = Encoding.UTF8;
        if (headers.TryGetValue("Content-Type", out var type) && MediaTypeHeaderValue.TryParse(type, out var media) && media.CharSet is { Length: > 0 } charset)
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
            }
        }

        return encoding.GetString(bytes.AsSpan(encoding.Preamble.Length > 0 && bytes.AsSpan().StartsWith(encoding.Preamble) ? encoding.Preamble.Length : 0));
    }
}
