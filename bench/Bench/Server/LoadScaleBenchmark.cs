/*
 * Measures message delivery and echo time at falling client counts with a single set of
 * connections. RunAsync starts the services as a child process, joins the largest size once, then
 * for each size drops the surplus clients and runs a chat round with the rest. A round that misses
 * a target fails the whole benchmark, but the smaller sizes are still measured and printed.
 */
using System.Diagnostics;
using Bench.Measuring;
using Engine.Services;
using LoadTest;

namespace Bench.Server;

/// <summary>
/// The load tool against the local services in a process of their own, at 1,600, 1,200, 800 and 400
/// clients chatting once a second each: every broadcast must arrive, with the median echo (a
/// client's own message back to it) under 20 ms. The processor time of both sides is printed, as
/// the machine's share is what sets the limit.
/// </summary>
public sealed class LoadScaleBenchmark : IBenchmark
{
    /// <summary>
    /// Must stay in descending order: the first entry is the number joined, and later rounds only
    /// remove clients.
    /// </summary>
    private static readonly int[] Sizes = [1600, 1200, 800, 400];
    private static readonly TimeSpan ChatTime = TimeSpan.FromSeconds(20);

    public string Name => "load-scale";

    public string Description => "load clients chatting once a second at 1,600, 1,200, 800 and 400 against the services in their own process: lost messages and echo percentiles";

    public bool Run(TextWriter output) => RunAsync(output).GetAwaiter().GetResult();

    private static async Task<bool> RunAsync(TextWriter output)
    {
        Log.WriteToConsole = false;
        var (server, publisher, gameServer) = ServerProcess.StartServices();
        using (server)
        {
            var options = new LoadOptions
            {
                Clients = Sizes[0],
                Duration = ChatTime,
                MessagesPerSecond = 1,
                PublisherUrl = publisher,
                GameServer = gameServer,
            };
            var clients = (await LoadRun.JoinAsync(options, TextWriter.Null)).ToList();
            var met = true;
            try
            {
                foreach (var size in Sizes)
                {
                    // Removes nothing in the first round, then 400 clients before each later one.
                    // A disposed client leaves the list at once, so the final clean-up does not
                    // meet it again.
                    while (clients.Count > size)
                    {
                        clients[^1].Dispose();
                        clients.RemoveAt(clients.Count - 1);
                    }

                    var load = MachineLoad.Describe();
                    // Processor times are running totals, so each round takes the difference from
                    // its own start.
                    var serverStart = server.ProcessorTime;
                    var clientStart = Process.GetCurrentProcess().TotalProcessorTime;
                    var clock = Stopwatch.StartNew();
                    var report = await LoadRun.ChatAsync(clients, options, TextWriter.Null);
                    var seconds = clock.Elapsed.TotalSeconds;
                    // Processor seconds per elapsed second: 30 s of processor time in a 20 s round
                    // is 1.5 cores.
                    var serverCores = (server.ProcessorTime - serverStart).TotalSeconds / seconds;
                    // Covers this whole process, not the load clients alone.
                    var clientCores = (Process.GetCurrentProcess().TotalProcessorTime - clientStart).TotalSeconds / seconds;
                    var echo = report.Echo;
                    output.WriteLine($"   {size,5:N0} clients, {report.Duration.TotalSeconds:F0} s ({load}):");
                    output.WriteLine($"         sent {report.Sent:N0}, received {report.Received:N0} of {report.Expected:N0}, lost {report.Lost:N0}   target none lost");
                    output.WriteLine($"         echo median {echo.MedianMs:F1} ms   target < {EchoLatency.MedianTargetMs:0} ms; p90 {echo.P90Ms:F1}, p99 {echo.P99Ms:F1}, max {echo.MaxMs:F1} ms");
                    output.WriteLine($"         processor: server {serverCores:F2} cores, load clients {clientCores:F2} cores");
                    // Only lost messages and the median decide; p90, p99 and max are for reading.
                    met &= report.Lost == 0 && echo.MedianMs < EchoLatency.MedianTargetMs;
                }
            }
            finally
            {
                // Runs even when a round throws, and before the enclosing using ends the server
                // process.
                foreach (var client in clients)
                {
                    client.Dispose();
                }
            }

            return met;
        }
    }
}
