using System.Diagnostics;
using System.Security.Cryptography;
using Platform.Desktop.Publisher;

namespace LoadTest;

/// <summary>
/// Joins every client, then lets them all chat at the configured rate for the duration, then
/// waits for the broadcasts still on their way, and counts what arrived and how soon.
/// </summary>
public static class LoadRun
{
    public static async Task<LoadReport> RunAsync(LoadOptions options, TextWriter log, CancellationToken cancellationToken = default)
    {
        var clients = await JoinAsync(options, log, cancellationToken);
        try
        {
            return await ChatAsync(clients, options, log, cancellationToken);
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Dispose();
            }
        }
    }

    /// <summary>Registers and logs in <see cref="LoadOptions.Clients"/> clients, each entering the game with a role of its own.</summary>
    public static async Task<IReadOnlyList<LoadClient>> JoinAsync(LoadOptions options, TextWriter log, CancellationToken cancellationToken = default)
    {
        using var publisher = new PublisherClient(options.PublisherUrl);
        return await JoinAllAsync(options, publisher, NewTag(), log, cancellationToken);
    }

    /// <summary>One round of chat among clients already in the game; may be run again with fewer of them.</summary>
    public static async Task<LoadReport> ChatAsync(IReadOnlyList<LoadClient> clients, LoadOptions options, TextWriter log, CancellationToken cancellationToken = default)
    {
        // A tag per round, so chat from other players or rounds on the same server is not counted.
        var prefix = "load " + NewTag();
        log.WriteLine($"{clients.Count} clients in the game; chatting for {options.Duration.TotalSeconds:0.#} s");
        var receiving = clients.Select(c => c.ReceiveAsync(prefix, cancellationToken)).ToList();
        long sent = 0;
        var clock = Stopwatch.StartNew();
        var end = DateTime.UtcNow + options.Duration;
        var interval = TimeSpan.FromSeconds(1 / options.MessagesPerSecond);
        await Task.WhenAll(clients.Select((c, i) => c.ChatAsync($"{prefix} {i}", interval, end, () => Interlocked.Increment(ref sent), cancellationToken)));
        var chatTime = clock.Elapsed;

        var expected = Interlocked.Read(ref sent) * clients.Count;
        var drainEnd = DateTime.UtcNow + options.DrainTimeout;
        while (clients.Sum(c => c.Received) < expected && DateTime.UtcNow < drainEnd)
        {
            await Task.Delay(50, cancellationToken);
        }

        foreach (var client in clients)
        {
            client.StopReceiving();
        }

        await Task.WhenAll(receiving);
        var echo = EchoLatency.From(clients.SelectMany(c => c.EchoMicroseconds));
        return new LoadReport(clients.Count, Interlocked.Read(ref sent), clients.Sum(c => c.Received), expected, chatTime, echo);
    }

    private static string NewTag() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(2));

    private static async Task<IReadOnlyList<LoadClient>> JoinAllAsync(LoadOptions options, PublisherClient publisher, string run, TextWriter log, CancellationToken cancellationToken)
    {
        var clients = new LoadClient[options.Clients];
        var joined = 0;
        try
        {
            await Parallel.ForAsync(0, options.Clients, new ParallelOptions { MaxDegreeOfParallelism = options.SetupConcurrency, CancellationToken = cancellationToken }, async (i, token) =>
            {
                // Role names hold at most 12 characters: "L", the run tag and the client number.
                clients[i] = await LoadClient.JoinAsync(options, publisher, $"L{run}{i}", token);
                var count = Interlocked.Increment(ref joined);
                if (count % 50 == 0)
                {
                    log.WriteLine($"{count}/{options.Clients} clients joined");
                }
            });
        }
        catch
        {
            foreach (var client in clients)
            {
                client?.Dispose();
            }

            throw;
        }

        return [.. clients];
    }
}
