using System.Collections;
using System.Net.Http.Headers;
using System.Text;
using Engine.Json;
using Engine.Loop;
using Engine.Services;
using Engine.Web;

namespace Host.Resources;

/// <summary>The web helpers: text GET and JSON POST with time-outs, the blocking form POST, the chat-safety POST.</summary>
public sealed partial class ResManager
{
    private const int BlockingPostTimeoutMilliseconds = 2000;

    public HttpRequestMessage? request;
    public HttpResponseMessage? response;
    public Stream? streamReceive;

    /// <summary>GETs a page; the callback receives the body, or "" after an error or the time-out (the request is then left to itself).</summary>
    public void LoadWebPage(string url, Action<string>? callback = null, int timeOut = 10) =>
        StartRoutine(AwaitText(WebRequest.Get(url), callback, timeOut));

    /// <summary>POSTs a JSON body; the callback receives the body, or "" after an error or the time-out.</summary>
    public void LoadWebPagePost(string url, string body, Action<string>? callback = null, int timeOut = 10) =>
        StartRoutine(AwaitText(WebRequest.Post(url, Encoding.UTF8.GetBytes(body), "application/json;charset=utf-8"), callback, timeOut));

    /// <summary>
    /// POSTs a form body and waits for the answer on the calling thread (at most two seconds). An
    /// HTTP error status gives "H" followed by the error body; transport failures and an answer past
    /// <see cref="WebLimits.MaxAnswerBytes"/> are raised.
    /// </summary>
    public string GetResponseData(string body, string url)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        try
        {
            request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(bytes) };
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded");
            request.Content.Headers.ContentLength = bytes.Length;
            request.Headers.ConnectionClose = false;
            request.Headers.TryAddWithoutValidation("paramaters", "no-cache");
            using var deadline = new CancellationTokenSource(BlockingPostTimeoutMilliseconds);
            try
            {
                response = SharedHttpClient.Instance.Send(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
                streamReceive = response.Content.ReadAsStream(deadline.Token);
                var answer = BoundedBody.Read(streamReceive, response.Content.Headers.ContentLength, WebLimits.MaxAnswerBytes, url);
                var text = Encoding.UTF8.GetString(answer.AsSpan(answer.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0));
                return response.IsSuccessStatusCode ? text : "H" + text;
            }
            catch (OperationCanceledException e) when (deadline.IsCancellationRequested)
            {
                throw new TimeoutException($"No answer from {url} within {BlockingPostTimeoutMilliseconds} ms.", e);
            }
        }
        finally
        {
            streamReceive?.Dispose();
            response?.Dispose();
            request?.Dispose();
        }
    }

    /// <summary>POSTs a chat-safety record: exactly its members, in order, with defaults for what the input lacks.</summary>
    public void PostSafeJson(string url, string json, Action<string> callback)
    {
        var record = JsonRecords.FromJson<SafeJson>(json);
        var body = Encoding.UTF8.GetBytes(JsonRecords.ToJson(record, pretty: false));
        WebRequest.Post(url, body, "application/json").Send(done =>
        {
            Log.Debug("Status Code: " + done.ResponseCode);
            if (done.IsError || done.IsHttpError)
            {
                Log.Error(done.Error ?? $"HTTP {done.ResponseCode} {(System.Net.HttpStatusCode)done.ResponseCode}");
                callback("");
                return;
            }

            Log.Debug(done.Text);
            callback(done.Text);
        });
    }

    private static IEnumerator AwaitText(WebRequest web, Action<string>? callback, int timeOut)
    {
        var deadline = Time.RealtimeSinceStartup + timeOut;
        web.Send();
        while (true)
        {
            if (web.IsDone)
            {
                if (web.IsError || web.IsHttpError)
                {
                    // As the game has always behaved: a failed request without a callback is an error of the routine.
                    callback!("");
                }
                else
                {
                    callback?.Invoke(web.Text);
                }

                yield return null;
                yield break;
            }

            if (Time.RealtimeSinceStartup > deadline)
            {
                callback?.Invoke("");
                yield return null;
                yield break;
            }

            yield return null;
        }
    }
}
