using DevStack.GameServer;
using Host.Net;
using Platform.Desktop.Publisher;

namespace LoadTest;

/// <summary>
/// One simulated player: its own publisher account, its own game-server connection, one role in
/// the game, and a count of the run's chat messages that reached it.
/// </summary>
public sealed class LoadClient : IDisposable
{
    private readonly GameConnection _connection;
    private long _received;

    private LoadClient(GameConnection connection) => _connection = connection;

    public long Received => Interlocked.Read(ref _received);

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

            await connection.EnterWithNewRoleAsync(name, cancellationToken);
            return new LoadClient(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Counts the chat messages carrying <paramref name="prefix"/> until the connection closes or the run is stopped.</summary>
    public async Task ReceiveAsync(string prefix, CancellationToken cancellationToken)
    {
        try
        {
            while (await _connection.ReceiveAsync(cancellationToken) is { } message)
            {
                if ((message.ModuleId, message.FunctionId) != (MessageIds.ChatModule, MessageIds.ChatMessage))
                {
                    continue;
                }

                using var reader = message.Reader();
                reader.ReadInt64();
                KProtoBuf.ReadString(reader, 0);
                if (KProtoBuf.ReadString(reader, 0).StartsWith(prefix, StringComparison.Ordinal))
                {
                    Interlocked.Increment(ref _received);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (IOException)
        {
            // A dropped connection shows as messages lost.
        }
    }

    /// <summary>Sends a chat message every interval until the end; counts each one written.</summary>
    public async Task ChatAsync(string prefix, TimeSpan interval, DateTime endUtc, Action sent, CancellationToken cancellationToken)
    {
        using var timer = new PeriodicTimer(interval);
        var sequence = 0;
        try
        {
            while (DateTime.UtcNow < endUtc && await timer.WaitForNextTickAsync(cancellationToken))
            {
                await _connection.SendChatAsync($"{prefix} {++sequence}", cancellationToken);
                sent();
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
        }
    }

    public void Dispose() => _connection.Dispose();
}
