using System.Net.Http.Headers;
using System.Text;
using System.Threading.Channels;
using Engine.Services;
using Engine.Web;

namespace Platform.Desktop.Partners;

/// <summary>
/// Sends records to an endpoint off the main thread, one at a time in the order they came. A
/// failure is logged as a warning and the record dropped: the game never waits for or sees it.
/// </summary>
internal sealed class RecordPoster : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly Channel<string> _queue = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly HttpClient _client = new() { Timeout = Timeout, MaxResponseContentBufferSize = WebLimits.MaxAnswerBytes };
    private readonly Uri _endpoint;
    private readonly Task _worker;

    public RecordPoster(Uri endpoint)
    {
        _endpoint = endpoint;
        _worker = Task.Run(SendAllAsync);
    }

    public void Post(string record) => _queue.Writer.TryWrite(record);

    /// <summary>Stops taking records and waits (a little) for the queued ones to go out.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _worker.Wait(Timeout);
        _client.Dispose();
    }

    private async Task SendAllAsync()
    {
        await foreach (var record in _queue.Reader.ReadAllAsync())
        {
            try
            {
                using var body = new StringContent(record, Encoding.UTF8);
                body.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using var answer = await _client.PostAsync(_endpoint, body);
                if (!answer.IsSuccessStatusCode)
                {
                    Log.Warning($"Partner record not accepted by {_endpoint}: HTTP {(int)answer.StatusCode}");
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                Log.Warning($"Partner record not sent to {_endpoint}: {e.Message}");
            }
        }
    }
}
