/*
 * Measures what unfinished frames cost a server by reading its process's resident memory before,
 * during and after 4,000 stalled connections. RunAsync does one wave against a server with default
 * options, then three against a fresh server with a higher cap and a short frame time-out.
 * AttackAsync carries out a wave and returns its readings as a Wave, which Report prints and
 * checks against the targets. The steps are paced by fixed delays, so the order of waits and
 * readings in AttackAsync decides what each figure means.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Bench.Measuring;
using Host.Net;

namespace Bench.Server;

/// <summary>
/// The game server, in a process of its own, under 4,000 connections that each declare the largest
/// frame body (655,360 bytes), send its first 100 bytes and stall: its resident memory before, under
/// the attack and after it, with the default connection cap, and with a cap above the attack where
/// the frame time-out ends the stalled frames, over three waves: once collected, what a wave leaves
/// behind is small and does not accumulate.
/// </summary>
public sealed class StalledFramesBenchmark : IBenchmark
{
    private const int Attackers = 4000;
    private const int SentBodyBytes = 100;
    /// <summary>
    /// Both passed to the second server and used to work out how long AttackAsync waits, so the two
    /// agree.
    /// </summary>
    private const int FrameTimeoutSeconds = 5;
    private const long PerStalledTargetBytes = 16 * 1024;
    private const long WaveGrowthTargetBytes = 16L << 20;
    /// <summary>
    /// Allowed above the baseline, not in total: a server that starts at 60 MB may end at 108 MB.
    /// </summary>
    private const long AfterTargetBytes = 48L << 20;
    private const int Waves = 3;

    public string Name => "server-stalled-frames";

    public string Description => "game server memory under 4,000 connections each stalling in a 655,360-byte frame, with its connection cap and frame time-out";

    public bool Run(TextWriter output) => RunAsync(output).GetAwaiter().GetResult();

    private static async Task<bool> RunAsync(TextWriter output)
    {
        output.WriteLine($"   {MachineLoad.Describe()}");
        var defaultCap = new DevStack.GameServer.GameServerOptions().MaxConnections;
        var met = true;
        var (capped, cappedEndPoint) = ServerProcess.StartGameServer();
        using (capped)
        {
            var baseline = await BaselineAsync(capped, cappedEndPoint);
            output.WriteLine($"   default cap of {defaultCap:N0} connections; resident before {Mb(baseline)}");
            // With a cap below 4,000 the target for held frames is the cap itself, as the rest
            // should be refused. The time-out is not waited for here, so Report skips that check.
            met &= Report(output, await AttackAsync(capped, cappedEndPoint, waitForTimeOut: false), baseline, baseline, Math.Min(defaultCap, Attackers));
        }

        var (open, openEndPoint) = ServerProcess.StartGameServer("--max-connections", "5000", "--frame-timeout", FrameTimeoutSeconds.ToString(CultureInfo.InvariantCulture));
        using (open)
        {
            var baseline = await BaselineAsync(open, openEndPoint);
            output.WriteLine($"   cap of 5,000 (above the attack), frame time-out {FrameTimeoutSeconds} s; resident before {Mb(baseline)}");
            var first = await AttackAsync(open, openEndPoint, waitForTimeOut: true);
            met &= Report(output, first, baseline, baseline, Attackers);
            var last = first;
            for (var wave = 2; wave <= Waves; wave++)
            {
                // Each wave's growth starts from what the previous one left after its collection,
                // while the final limit is still measured from the server's first baseline.
                var before = last.After;
                last = await AttackAsync(open, openEndPoint, waitForTimeOut: true);
                output.WriteLine($"     wave {wave}, from {Mb(before)}:");
                met &= Report(output, last, before, baseline, Attackers);
            }

            // Compares the last wave with the first rather than with the baseline, so a one-time
            // cost of the first wave does not count as accumulation. A negative result passes.
            var growth = last.After - first.After;
            output.WriteLine($"      resident after wave {Waves} less after wave 1: {Mb(growth)}   target <= {Mb(WaveGrowthTargetBytes)} (peak {Mb(open.PeakResidentBytes)})");
            met &= growth <= WaveGrowthTargetBytes;
        }

        return met;
    }

    // Growth per stalled frame from before the wave; memory after it against the server's start.
    private static bool Report(TextWriter output, Wave wave, long before, long baseline, int expectedHeld)
    {
        // Growth of 40,000,000 B over 4,000 held frames gives 10,000 B each, under the 16,384 B
        // target. A fall in memory counts as zero, and with no frames held the division is
        // skipped; the held count then fails the check below.
        var perStalled = wave.Held > 0 ? Math.Max(0, wave.UnderAttack - before) / wave.Held : 0;
        output.WriteLine($"      under the attack {Mb(wave.UnderAttack)}: {wave.Held:N0} stalled frames held   target {expectedHeld:N0}; {wave.Refused:N0} connections refused");
        output.WriteLine($"      {perStalled:N0} B per stalled frame   target <= {PerStalledTargetBytes:N0} B");
        var met = perStalled <= PerStalledTargetBytes && wave.Held == expectedHeld;
        // Null when the wave did not wait for the time-out, which leaves this check out.
        if (wave.EndedByTimeOut is { } ended)
        {
            output.WriteLine($"      after the frame time-out: {ended:N0} of {wave.Held:N0} stalled frames ended by the server   target all");
            met &= ended == wave.Held;
        }

        output.WriteLine($"      resident after they left {Mb(wave.Left)}, after a collection {Mb(wave.After)}   target <= {Mb(baseline + AfterTargetBytes)}");
        return met && wave.After <= baseline + AfterTargetBytes;
    }

    private static async Task<long> BaselineAsync(ServerProcess server, IPEndPoint endPoint)
    {
        // The logins come first so that the server's start-up costs are in the baseline and are
        // not charged to the stalled frames.
        await WarmUpAsync(endPoint);
        await Task.Delay(1000);
        return server.ResidentBytes;
    }

    private static async Task<Wave> AttackAsync(ServerProcess server, IPEndPoint endPoint, bool waitForTimeOut)
    {
        var sockets = await OpenStalledAsync(endPoint);
        try
        {
            // Gives the server time to take in the bytes and close surplus connections, yet is
            // shorter than the 5 s time-out, so that the sockets found closed next count as
            // refused rather than timed out.
            await Task.Delay(2000);
            var underAttack = server.ResidentBytes;
            var refused = sockets.Count(IsClosedByPeer);
            int? ended = null;
            if (waitForTimeOut)
            {
                // Waits 3 s beyond the time-out, to leave the server a margin for closing the
                // sockets.
                await Task.Delay(TimeSpan.FromSeconds(FrameTimeoutSeconds + 3));
                // Refused sockets are still closed at this second count, so they are subtracted:
                // 4,000 closed with 100 refused means 3,900 ended by the time-out.
                ended = sockets.Count(IsClosedByPeer) - refused;
            }

            foreach (var socket in sockets)
            {
                socket.Dispose();
            }

            await Task.Delay(2000);
            // Read before the forced collection, so it can still include garbage; the reading
            // after the collection is the one held to a target.
            var left = server.ResidentBytes;
            await server.CollectGarbageAsync();
            return new Wave(underAttack, Attackers - refused, refused, ended, left, server.ResidentBytes);
        }
        finally
        {
            // Covers an exception before the loop above; after a normal run it disposes the
            // sockets a second time, which has no effect.
            foreach (var socket in sockets)
            {
                socket.Dispose();
            }
        }
    }

    private static async Task WarmUpAsync(IPEndPoint endPoint)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        for (var i = 0; i < 20; i++)
        {
            // Disposed at the end of each pass, so the warm-up connections are opened one after
            // another and none is meant to stay for the baseline.
            using var connection = await LoadTest.GameConnection.ConnectAsync(endPoint, NetSettings.DefaultKey, timeout.Token);
            await connection.LoginAsync($"warm-{i}", timeout.Token);
        }
    }

    private static async Task<List<Socket>> OpenStalledAsync(IPEndPoint endPoint)
    {
        // The length field announces the largest body, but only 100 zero bytes of it follow, so
        // the frame stays incomplete. The sends only read this buffer, so all the sockets share
        // it.
        var start = new byte[FrameCodec.LengthFieldSize + SentBodyBytes];
        BinaryPrimitives.WriteInt32BigEndian(start, FrameCodec.MaxBodyLength);
        var sockets = new Socket[Attackers];
        await Parallel.ForAsync(0, Attackers, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, token) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            sockets[i] = socket;
            // Outside the try: a failed connect ends the benchmark, while a failed send is
            // accepted as a refusal.
            await socket.ConnectAsync(endPoint, token);
            try
            {
                await socket.SendAsync(start, SocketFlags.None, token);
            }
            catch (SocketException)
            {
                // Refused past the cap: the server closed it at once.
            }
        });
        return [.. sockets];
    }

    // Readable with nothing to read: the server has closed it.
    private static bool IsClosedByPeer(Socket socket)
    {
        try
        {
            // A zero time-out makes this a check without waiting. Unread bytes from the server
            // make Available non-zero, so such a socket counts as open.
            return socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0;
        }
        catch (SocketException)
        {
            // A socket error, such as a reset connection, counts as closed too.
            return true;
        }
    }

    private static string Mb(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:F1} MB");

    /// <summary>
    /// Held is the attackers less the refused, not a number reported by the server. Left and After
    /// are resident bytes before and after the forced collection.
    /// </summary>
    private sealed record Wave(long UnderAttack, int Held, int Refused, int? EndedByTimeOut, long Left, long After);
}
