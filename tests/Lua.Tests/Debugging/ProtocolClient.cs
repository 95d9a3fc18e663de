/*
 * Speaks the debugger's wire protocol from the test's side of a socket. ConnectAsync opens the
 * connection and the constructor starts ReadAll on the pool, which is the sole reader of the
 * stream. SendAsync files a completion source under the request's sequence number, and ReadAll
 * completes it when a response names that number. Output events go to a list and other events to a
 * channel that EventAsync drains, so a test can wait for an event that has already arrived.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Lua.Tests.Debugging;

/// <summary>
/// A Debug Adapter Protocol client of the tests' own, over a real loopback connection: requests wait for their
/// response, events queue in arrival order.
/// </summary>
internal sealed class ProtocolClient : IAsyncDisposable
{
    /// <summary>
    /// Limits each wait for a response or an event, so a silent debugger fails the test instead of
    /// hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TcpClient _socket;
    private readonly NetworkStream _stream;
    private readonly Channel<JsonObject> _events = Channel.CreateUnbounded<JsonObject>();
    /// <summary>
    /// Requests in flight by sequence number. Callers add and the reader task removes, so access is
    /// under a lock on the dictionary itself.
    /// </summary>
    private readonly Dictionary<int, TaskCompletionSource<JsonObject>> _waiting = [];
    private readonly Task _reader;
    private int _sequence;

    private ProtocolClient(TcpClient socket)
    {
        _socket = socket;
        _stream = socket.GetStream();
        // Started last, because ReadAll uses _stream at once.
        _reader = Task.Run(ReadAll);
    }

    /// <summary>
    /// Filled by the reader task under a lock on this list; take the same lock to read it while the
    /// connection is open.
    /// </summary>
    public List<string> Output { get; } = [];

    public static async Task<ProtocolClient> ConnectAsync(int port)
    {
        var socket = new TcpClient();
        await socket.ConnectAsync("127.0.0.1", port);
        return new ProtocolClient(socket);
    }

    /// <summary>Sends a request and returns its response's body; a failed request throws with the debugger's message.</summary>
    public async Task<JsonObject> RequestAsync(string command, JsonObject? arguments = null, bool mustSucceed = true)
    {
        var response = await SendAsync(command, arguments);
        // A response without a "success" field counts as failed, since null is not true. Pass
        // mustSucceed as false to inspect a refusal.
        if (mustSucceed && response["success"]?.GetValue<bool>() != true)
        {
            throw new InvalidOperationException($"'{command}' failed: {response["message"]}");
        }

        return response;
    }

    public async Task<JsonObject> BodyAsync(string command, JsonObject? arguments = null) =>
        (JsonObject)(await RequestAsync(command, arguments))["body"]!;

    /// <summary>The next event of that name; events before it of other names are skipped (output lines are kept in <see cref="Output"/>).</summary>
    public async Task<JsonObject> EventAsync(string name)
    {
        // One limit covers the whole wait, however many other events are skipped. Skipped events
        // are gone, so wait for events in the order they are sent. Waiting for "output" would time
        // out, as those do not enter the channel.
        using var timeout = new CancellationTokenSource(Patience);
        while (true)
        {
            var message = await _events.Reader.ReadAsync(timeout.Token);
            if ((string?)message["event"] == name)
            {
                return message;
            }
        }
    }

    /// <summary>
    /// Closing the socket is what ends the reader's pending read; awaiting the reader then makes
    /// sure it has finished. A second call is harmless, which the debugger tests use: they
    /// disconnect inside the conversation and again at the end of the test.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _socket.Dispose();
        try
        {
            await _reader;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task<JsonObject> SendAsync(string command, JsonObject? arguments)
    {
        var seq = Interlocked.Increment(ref _sequence);
        // Continuations run elsewhere, so a test resuming from its await cannot hold up the reader
        // task that completes this.
        var answer = new TaskCompletionSource<JsonObject>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_waiting)
        {
            // Filed before the request is sent, or a quick response could arrive with nobody
            // waiting for it.
            _waiting[seq] = answer;
        }

        // The arguments become a child of this message, and a JSON node can have one parent, so
        // callers build a new object for each request.
        var message = new JsonObject { ["seq"] = seq, ["type"] = "request", ["command"] = command, ["arguments"] = arguments ?? [] };
        var body = Encoding.UTF8.GetBytes(message.ToJsonString());
        // The length is that of the UTF-8 bytes, which is more than the character count when the
        // text is not ASCII.
        await _stream.WriteAsync(Encoding.ASCII.GetBytes($"Content-Length: {body.Length}\r\n\r\n"));
        await _stream.WriteAsync(body);
        return await answer.Task.WaitAsync(Patience);
    }

    private async Task ReadAll()
    {
        var reader = new BufferedReader(_stream);
        while (await reader.ReadMessageAsync() is { } message)
        {
            switch ((string?)message["type"])
            {
                case "response":
                    TaskCompletionSource<JsonObject>? waiting;
                    lock (_waiting)
                    {
                        // Removing the entry as it is found means a repeated response finds
                        // nothing and is ignored.
                        _waiting.Remove((int)message["request_seq"]!, out waiting);
                    }

                    waiting?.TrySetResult(message);
                    break;
                // This case has to stand before the general "event" case, which would otherwise
                // queue output lines too.
                case "event" when (string?)message["event"] == "output":
                    lock (Output)
                    {
                        Output.Add((string)message["body"]!["output"]!);
                    }

                    break;
                case "event":
                    await _events.Writer.WriteAsync(message);
                    break;
            }
        }
    }

    /// <summary>Reads the protocol's framing: headers up to an empty line, then Content-Length bytes of JSON.</summary>
    private sealed class BufferedReader(Stream stream)
    {
        private readonly byte[] _one = new byte[1];

        public async Task<JsonObject?> ReadMessageAsync()
        {
            var length = -1;
            while (await ReadLineAsync() is { } line)
            {
                if (line.Length == 0)
                {
                    // An empty line closes the headers, so the length is known by now.
                    // ReadExactlyAsync keeps reading until the body is complete, as a socket may
                    // deliver it in pieces.
                    var body = new byte[length];
                    await stream.ReadExactlyAsync(body);
                    return (JsonObject)JsonNode.Parse(body)!;
                }

                if (line.StartsWith("Content-Length:", StringComparison.Ordinal))
                {
                    length = int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                }
            }

            // The stream ended before a full header block, which ends the loop in ReadAll.
            return null;
        }

        private async Task<string?> ReadLineAsync()
        {
            var line = new StringBuilder();
            while (true)
            {
                // Reading one byte at a time keeps the reader from taking bytes of the body along
                // with the headers.
                if (await stream.ReadAsync(_one) == 0)
                {
                    return null;
                }

                if (_one[0] == '\n')
                {
                    return line.ToString().TrimEnd('\r');
                }

                line.Append((char)_one[0]);
            }
        }
    }
}
