/*
 * Prices one idle connection as heap growth divided by 1,000 connections, managed and native bytes
 * apart. RunAsync first measures the packet cipher alone, then opens the connections to a server
 * in another process, so the growth here is the client side only. It repeats this with the server
 * in this process and subtracts the first result to get the server side. MeasureAsync takes the
 * heap readings around OpenIdleAsync, and its caller disposes the connections afterwards. Only the
 * two per-side totals decide the result; the cipher and resident-memory figures are just printed.
 */
using System.Globalization;
using System.Net;
using Bench.Measuring;
using DevStack.GameServer;
using Engine.Services;
using Host.Net;
using LoadTest;

namespace Bench.Server;

/// <summary>
/// Memory per idle game-server connection, on each side, at 1,000 connections that have logged in,
/// entered the game and received a broadcast: the load tool's client side against a server in a
/// process of its own, then an in-process server with the same clients, less the client side.
/// </summary>
public sealed class ConnectionMemoryBenchmark : IBenchmark
{
    private const int Connections = 1000;
    private const int TargetBytes = 16 * 1024;

    public string Name => "connection-memory";

    public string Description => "bytes per idle game-server connection at 1,000 connections, client and server side; the packet cipher after one message";

    public bool Run(TextWriter output) => RunAsync(output).GetAwaiter().GetResult();

    private static async Task<bool> RunAsync(TextWriter output)
    {
        Log.WriteToConsole = false;
        output.WriteLine($"   {MachineLoad.Describe()}");
        var cipher = CipherAfterOneMessage();
        output.WriteLine($"   packet cipher after one 40-byte message: {Bytes(cipher.Managed + cipher.Native)} per cipher (managed {Bytes(cipher.Managed)}, native {Bytes(cipher.Native)})");

        (long Managed, long Native) client;
        long serverProcessGrowth;
        var (child, endPoint) = ServerProcess.StartGameServer("--max-connections", "5000");
        using (child)
        {
            // Twenty connections are opened and dropped first, so that one-time costs such as
            // compiled code and static state fall before the baseline. The tag keeps their login
            // and role names apart from the measured ones.
            DisposeAll(await OpenIdleAsync(endPoint, 20, "w"));
            var residentBefore = child.ResidentBytes;
            (client, var connections) = await MeasureAsync(() => OpenIdleAsync(endPoint, Connections, "c"));
            // Read while the connections are still open; disposing them first would measure a
            // server that is letting go of them.
            serverProcessGrowth = (child.ResidentBytes - residentBefore) / Connections;
            DisposeAll(connections);
        }

        (long Managed, long Native) both;
        await using (var inProcess = new SampleGameServer(new GameServerOptions { MaxConnections = 5000 }))
        {
            inProcess.Start();
            DisposeAll(await OpenIdleAsync(inProcess.EndPoint, 20, "w"));
            (both, var connections) = await MeasureAsync(() => OpenIdleAsync(inProcess.EndPoint, Connections, "c"));
            DisposeAll(connections);
        }

        // Both runs must open the same number of connections in the same way, or the client share
        // would not cancel out. For example, 20,000 B for both less 9,000 B for the client leaves
        // 11,000 B for the server.
        var server = (Managed: both.Managed - client.Managed, Native: both.Native - client.Native);
        var clientMet = Report(output, "client side", client);
        var serverMet = Report(output, "server side", server);
        output.WriteLine($"      (server side = an in-process server and its clients, {Bytes(both.Managed + both.Native)}, less the client side)");
        output.WriteLine($"   server process on its own: resident memory grew {Bytes(serverProcessGrowth)} per connection (garbage not yet collected included)");
        return clientMet && serverMet;
    }

    private static bool Report(TextWriter output, string side, (long Managed, long Native) perConnection)
    {
        var total = perConnection.Managed + perConnection.Native;
        // A difference of two readings can fall below zero; the text then says so, while the total
        // still adds the negative number as it is.
        var native = perConnection.Native < 0 ? $"native {Bytes(perConnection.Native)}: none, within the noise of the subtraction" : $"native {Bytes(perConnection.Native)}";
        output.WriteLine($"   {side}, {Connections:N0} idle connections: {Bytes(total)} per connection (managed {Bytes(perConnection.Managed)}, {native})   target < {Bytes(TargetBytes)}");
        // The limit itself fails: 16,384 B per connection does not pass, 16,383 B does.
        return total < TargetBytes;
    }

    private static (long Managed, long Native) CipherAfterOneMessage()
    {
        using var encryptor = Cfb8Cipher.FromKeyText(NetSettings.DefaultKey);
        // Made before the first reading, so that neither the encryptor nor the message counts as
        // growth. Each cipher below decrypts these same bytes.
        var message = encryptor.Encrypt(new byte[40]);
        var before = ProcessHeap.InUse();
        // Allocated after the first reading, so the array's one reference per cipher is part of
        // the managed figure.
        var ciphers = new Cfb8Cipher[Connections];
        for (var i = 0; i < ciphers.Length; i++)
        {
            ciphers[i] = Cfb8Cipher.FromKeyText(NetSettings.DefaultKey);
            ciphers[i].Decrypt(message);
        }

        var after = ProcessHeap.InUse();
        // Disposing only after the second reading also keeps the ciphers reachable during its full
        // collection; otherwise they could be collected before being counted.
        foreach (var cipher in ciphers)
        {
            cipher.Dispose();
        }

        return ((after.Managed - before.Managed) / Connections, (after.Native - before.Native) / Connections);
    }

    /// <summary>
    /// Returns the connections along with the figures, which keeps them alive through the second
    /// reading and hands their disposal to the caller. The division is by the number opened, so the
    /// list must not be empty.
    /// </summary>
    private static async Task<((long Managed, long Native) PerConnection, List<GameConnection> Connections)> MeasureAsync(Func<Task<List<GameConnection>>> open)
    {
        var before = ProcessHeap.InUse();
        var connections = await open();

        // Idle: nothing pending on either side when measured.
        await Task.Delay(500);
        var after = ProcessHeap.InUse();
        return (((after.Managed - before.Managed) / connections.Count, (after.Native - before.Native) / connections.Count), connections);
    }

    // Each logs in, enters with a role of its own and receives one chat message sent to everyone.
    private static async Task<List<GameConnection>> OpenIdleAsync(IPEndPoint server, int count, string tag)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var connections = new GameConnection[count];
        // Up to 32 logins run at once, and each writes only its own array slot, so no lock is
        // needed. The two-minute limit covers the logins and the chat wait together.
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 32, CancellationToken = timeout.Token }, async (i, token) =>
        {
            var connection = await GameConnection.ConnectAsync(server, NetSettings.DefaultKey, token);
            connections[i] = connection;
            var (result, _) = await connection.LoginAsync($"memory-{tag}-{i}", token);
            if (result != ResultCodes.Ok)
            {
                throw new InvalidOperationException($"The game server refused login {i}: {result}.");
            }

            await connection.EnterWithNewRoleAsync(tag + i.ToString(CultureInfo.InvariantCulture), token);
        });

        // Sent once every connection has entered, so that the one message is due to each of them,
        // the sender included.
        await connections[0].SendChatAsync("memory check", timeout.Token);
        await Task.WhenAll(connections.Select(async connection =>
        {
            var message = await connection.ReceiveAsync(timeout.Token);
            // The first message received must be the chat one; a null message compares unequal as
            // well and also ends the run.
            if ((message?.ModuleId, message?.FunctionId) != (MessageIds.ChatModule, MessageIds.ChatMessage))
            {
                throw new InvalidOperationException("A connection did not get the chat message.");
            }
        }));
        return [.. connections];
    }

    private static void DisposeAll(List<GameConnection> connections)
    {
        foreach (var connection in connections)
        {
            connection.Dispose();
        }
    }

    private static string Bytes(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes:N0} B");
}
