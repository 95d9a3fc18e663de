using System.Net;
using Engine.Services;
using LoadTest;

namespace Bench.App;

/// <summary>
/// The game server under the load tool: 200 protocol-level clients with their own accounts and
/// cipher state chatting once a second each for 60 seconds; every broadcast must reach every client.
/// </summary>
public sealed class LoadChatBenchmark : IBenchmark
{
    private const int Clients = 200;
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(60);

    public string Name => "load-chat";

    public string Description => "200 load clients chatting for 60 s against the in-process stack: messages sent, received, lost";

    public bool Run(TextWriter output) => RunAsync(output).GetAwaiter().GetResult();

    private static async Task<bool> RunAsync(TextWriter output)
    {
        Log.WriteToConsole = false;
        await using var stack = await LoadStack.StartAsync(contentSource: null);
        var options = new LoadOptions
        {
            Clients = Clients,
            Duration = Duration,
            MessagesPerSecond = 1,
            PublisherUrl = new Uri(stack.Endpoints.PublisherUrl),
            GameServer = new IPEndPoint(IPAddress.Loopback, stack.Endpoints.GameServerPort),
        };
        var report = await LoadRun.RunAsync(options, TextWriter.Null);
        output.WriteLine($"   {report.Clients} clients for {report.Duration.TotalSeconds:F0} s: sent {report.Sent}, received {report.Received} of {report.Expected}");
        output.WriteLine($"   lost {report.Lost}   target: none lost");
        output.WriteLine($"   {report.Echo}");
        return report.Lost == 0;
    }
}
