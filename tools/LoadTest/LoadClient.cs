using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using DevStack.GameServer;
using Platform.Desktop.Publisher;

namespace LoadTest;

/// <summary>
/// One simulated player: its own publisher account, its own game-server connection, one role in
/// the game, a count of the run's chat messages that reached it, and the echo time of each of its
/// own messages (from its send to its own copy of the broadcast coming back).
/// </summary>
public sealed class LoadClient : IDisposable
{
    private readonly GameConnection _connection;
    private readonly long _roleId;
    private readonly ConcurrentQueue<(int Sequence, long SentAt)> _awaitingEcho = new();
    private readonly List<int> _echoMicroseconds = [];
    private byte[] _runPrefix = [];
    private long _received;

    private LoadClient(GameConnection connection, long roleId)
    {
        _connection = connection;
        _roleId = roleId;
    }

    public long Received => Interlocked.Read(ref _received);

    /// <summary>Echo times of this client's own messages, in microseconds; read once the receiving has ended.</summary>
    public IReadOnlyList<int> EchoMicroseconds => _echoMicroseconds;

    /// <summary>Registers the account, logs in to the game server with its token and enters with a new role.</summary>
    public static async Task<LoadClient> JoinAsync(LoadOptions options, PublisherClient publisher, string name, CancellationToken cancellationToken)
    {
        var password = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
        var registered = await publisher.RegisterAsync(name, password, cancellationToken);
        var token = registered.Data?.Token ?? throw new InvalidOperationException($"The publisher service refused the account {name}: {registered.Status} {registered.Message}");
        var connection = await GameConnection.ConnectAsync(options.GameServer, options.PacketKey, cancellationToken);
        try
        {
            var (result, _) = await connection.LoginAsync(token, cancellationToken);
            if (result != ResultCodes.Ok)
            {
                throw new InvalidOperationException($"The game server refused the token of {name}: result {result}.");
            }

            return new LoadClient(connection, await connection.EnterWithNewRoleAsync(name, cancellationToken));
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Counts the chat messages whose text starts with <paramref name="prefix"/>, afresh, until the
    /// connection closes or <see cref="StopReceiving"/>; the client may receive again afterwards.
    /// </summary>
    public async Task ReceiveAsync(string prefix, CancellationToken cancellationToken)
    {
        _runPrefix = Encoding.UTF8.GetBytes(prefix);
        Interlocked.Exchange(ref _received, 0);
        _echoMicroseconds.Clear();
        _awaitingEcho.Clear();
        try
        {
            await _connection.ReceiveEachAsync(OnMessage, cancellationToken);
        }
        catch (OperationCanceledException)
        {
        }
        catch (IOException)
        {
            // A dropped connection shows as messages lost.
        }
    }

    /// <summary>
    /// Sends a chat message every interval until the end, starting at a random point of the first
    /// interval as independent players do; counts each one written.
    /// </summary>
    public async Task ChatAsync(string prefix, TimeSpan interval, DateTime endUtc, Action sent, CancellationToken cancellationToken)
    {
        var sequence = 0;
        try
        {
            await Task.Delay(interval * Random.Shared.NextDouble(), cancellationToken);
            using var timer = new PeriodicTimer(interval);
            do
            {
                sequence++;
                _awaitingEcho.Enqueue((sequence, Stopwatch.GetTimestamp()));
                await _connection.SendChatAsync($"{prefix} {sequence}", cancellationToken);
                sent();
            }
            while (DateTime.UtcNow < endUtc && await timer.WaitForNextTickAsync(cancellationToken));
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
        }
    }

    /// <summary>Ends the current <see cref="ReceiveAsync"/>, leaving the connection up.</summary>
    public void StopReceiving() => _connection.StopReceiving();

    public void Dispose() => _connection.Dispose();

    private void OnMessage(ushort moduleId, ushort functionId, ReadOnlySpan<byte> payload)
    {
        if ((moduleId, functionId) != (MessageIds.ChatModule, MessageIds.ChatMessage)
            || !ChatLine.TryRead(payload, out var sender, out var text)
            || !text.StartsWith(_runPrefix))
        {
            return;
        }

        Interlocked.Increment(ref _received);
        if (sender == _roleId && ChatLine.TryReadSequence(text, out var sequence))
        {
            // Own messages come back in the order sent; any skipped were lost and are counted so.
            while (_awaitingEcho.TryPeek(out var head) && head.Sequence <= sequence)
            {
                _awaitingEcho.TryDequeue(out _);
                if (head.Sequence == sequence)
                {
                    _echoMicroseconds.Add((int)Math.Min(int.MaxValue, Stopwatch.GetElapsedTime(head.SentAt).Ticks / 10));
                }
            }
        }
    }
}
