/*
 * Accepts loopback connections and runs each admitted client as a GameSession in a task of its
 * own. Start binds the socket, creates the send shards and then launches the accept loop, which
 * passes each client through Admit and ties its session to one shard. Sessions share the protocol,
 * the ciphers and the broadcast log; Broadcast appends to that log and wakes the shards to send.
 * DisposeAsync undoes this in order: accepting ends first, then the sessions, then the shards and
 * ciphers they use.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Engine.Services;

namespace DevStack.GameServer;

/// <summary>
/// The sample game's TCP server on 127.0.0.1: many clients in one process, each in its own session,
/// speaking the framed and encrypted protocol of docs/protocol.md.
/// </summary>
public sealed class SampleGameServer : IAsyncDisposable
{
    private readonly GameServerOptions _options;
    private readonly ITokenValidator _tokens;
    private readonly GameProtocol _protocol;
    private readonly ServerCiphers _ciphers;
    private readonly BroadcastLog _broadcasts;
    private SendShard[] _shards = [];
    /// <summary>
    /// Tasks of the running sessions by session id, kept so that DisposeAsync can wait for them.
    /// </summary>
    private readonly ConcurrentDictionary<long, Task> _running = new();
    private readonly CancellationTokenSource _stop = new();
    private Socket? _listener;
    private Task _accepting = Task.CompletedTask;
    private long _lastSessionId;
    private int _clientCount;
    private long _refusedCount;
    /// <summary>
    /// True from the first refusal until a client is admitted again; only the accept loop reaches
    /// it, through Admit, so it needs no lock.
    /// </summary>
    private bool _refusing;

    public SampleGameServer(GameServerOptions? options = null, ITokenValidator? tokens = null)
    {
        _options = options ?? new GameServerOptions();
        // ServerCiphers tests for index 0 first, so a server key with that index would never be
        // chosen.
        if (_options.ServerKeyIndex == 0)
        {
            throw new ArgumentException("The server key index 0 names the default key.", nameof(options));
        }

        if (_options.MaxConnections < 1 || _options.SendThreads < 1)
        {
            throw new ArgumentException("The server needs room for one connection and one thread to write to it.", nameof(options));
        }

        _tokens = tokens ?? new LoopbackTokenValidator();
        _ciphers = new ServerCiphers(_options);
        // The log holds at least 4096 broadcasts: a queue limit of 1000 gives 4096, one of 2000
        // gives 8000. A client further behind than the log reaches is dropped by SessionOutput.
        _broadcasts = new BroadcastLog(Math.Max(4096, _options.SendQueueLimit * 4));
        _protocol = new GameProtocol(_options, _tokens, new RoleStore(_options.MaxRolesPerAccount), Broadcast);
    }

    /// <summary>The bound address; known once started.</summary>
    public IPEndPoint EndPoint => (IPEndPoint?)_listener?.LocalEndPoint ?? throw new InvalidOperationException("The game server is not started.");

    public int Port => EndPoint.Port;

    /// <summary>Clients whose sessions are running.</summary>
    public int ClientCount => Volatile.Read(ref _clientCount);

    /// <summary>Connections closed at once because <see cref="GameServerOptions.MaxConnections"/> clients were connected.</summary>
    public long RefusedCount => Interlocked.Read(ref _refusedCount);

    public void Start()
    {
        if (_listener is not null)
        {
            throw new InvalidOperationException("The game server is already started.");
        }

        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // With port 0 the system picks a free port, which EndPoint then reports.
        listener.Bind(new IPEndPoint(IPAddress.Loopback, _options.Port));
        listener.Listen();
        // Set only after Bind and Listen succeed, so a failed start leaves the server counted as
        // not started.
        _listener = listener;
        // Each shard starts its thread when constructed. The array must be filled before the
        // accept loop runs, because that loop picks a shard for every new session.
        _shards = [.. Enumerable.Range(0, _options.SendThreads).Select(i => new SendShard(_options.SendInterval, $"game server send {i}"))];
        Log.Debug($"game server: listening on {EndPoint}; {_tokens.Description}");
        _accepting = AcceptLoopAsync(listener, _stop.Token);
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener?.Dispose();
        // Once the accept loop has ended no session can be added, so the tasks read from _running
        // next are complete.
        await _accepting;
        await Task.WhenAll(_running.Values);
        _stop.Dispose();
        // A shard's Dispose joins its thread and disposes the event that Signal sets, so it must
        // wait until no session can queue a frame.
        foreach (var shard in _shards)
        {
            shard.Dispose();
        }

        _ciphers.Dispose();
    }

    private async Task AcceptLoopAsync(Socket listener, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync(token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // Cancellation and a closed listener are how DisposeAsync ends the loop; a failure
                // without cancellation is logged and accepting goes on.
                if (token.IsCancellationRequested)
                {
                    return;
                }

                Log.Warning($"game server: accept failed: {e.Message}");
                continue;
            }

            // Admit has already closed a refused socket and taken back its count.
            if (!Admit(client))
            {
                continue;
            }

            GameSession session;
            try
            {
                client.NoDelay = true;
                var id = Interlocked.Increment(ref _lastSessionId);
                // Ids start at 1 and rise by one, which spreads sessions evenly by remainder: with
                // 4 shards, sessions 1, 2, 3 and 4 go to shards 1, 2, 3 and 0.
                session = new GameSession(id, client, _options, _protocol, _ciphers, _broadcasts, _shards[id % _shards.Length], token);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // The peer left between the accept and the set-up; that must not end the accept loop.
                Interlocked.Decrement(ref _clientCount);
                client.Dispose();
                continue;
            }

            var running = RunSessionAsync(session);
            _running[session.Id] = running;
            // A session can end, its own removal included, before its task is stored above; the
            // entry of a task already completed is removed here.
            if (running.IsCompleted)
            {
                _running.TryRemove(session.Id, out _);
            }
        }
    }

    private async Task RunSessionAsync(GameSession session)
    {
        // Returns to the accept loop at once, so that the synchronous start of a session does not
        // hold up the next client.
        await Task.Yield();
        Log.Debug($"game server: client {session.Id} connected from {session.Remote}");
        try
        {
            await session.RunAsync();
        }
        catch (Exception e)
        {
            // Logged instead of rethrown, as DisposeAsync awaits this task and would otherwise
            // throw the session's error.
            Log.Exception(e, $"in game server session {session.Id}");
        }
        finally
        {
            _running.TryRemove(session.Id, out _);
            session.Dispose();
            Interlocked.Decrement(ref _clientCount);
        }
    }

    // Past the cap a connection is closed at once, so a flood of connections cannot take the
    // server's memory; the refusal is logged when it starts, not once per connection.
    private bool Admit(Socket client)
    {
        // Counts first and compares after: with a limit of 2, a third client raises the count to
        // 3, is refused and brings it back to 2. ClientCount can therefore briefly read one too
        // high.
        if (Interlocked.Increment(ref _clientCount) <= _options.MaxConnections)
        {
            _refusing = false;
            return true;
        }

        Interlocked.Decrement(ref _clientCount);
        Interlocked.Increment(ref _refusedCount);
        if (!_refusing)
        {
            _refusing = true;
            Log.Warning($"game server: {_options.MaxConnections} clients connected, the most it takes; refusing new connections");
        }

        client.Dispose();
        return false;
    }

    // Chat goes to every player in the game, the sender included: framed once per key into the log,
    // from which each player's shard sends it on.
    private void Broadcast(OutgoingMessage message)
    {
        // Appended before the shards are woken, so the round that follows finds the message. The
        // default key's frame comes first, the server key's second, and each session later takes
        // the one for its own key index.
        _broadcasts.Append(
            _ciphers.Frame(0, message.ModuleId, message.FunctionId, message.Payload),
            _ciphers.Frame(_options.ServerKeyIndex, message.ModuleId, message.FunctionId, message.Payload));
        foreach (var shard in _shards)
        {
            shard.Signal();
        }
    }
}
