using System.Globalization;
using System.Net;
using DevStack.Services;
using LoadTest;

const string Usage = """
    Usage: LoadTest [--clients N] [--seconds S] [--rate R] [--publisher URL --game-server IP:PORT] [--packet-key KEY]

      --clients N        protocol-level clients, each with its own account and connection (default 200)
      --seconds S        how long they chat (default 60)
      --rate R           chat messages per client per second (default 1)
      --publisher URL    the publisher service; with --game-server, runs against services already running
      --game-server EP   the game server as IPv4:port
      --packet-key KEY   the packet cipher's default key both ends hold
    Without --publisher and --game-server the local stack is started in-process.
    """;

var clients = 200;
var seconds = 60.0;
var rate = 1.0;
string? publisher = null, gameServer = null, packetKey = null;
try
{
    for (var i = 0; i < args.Length; i++)
    {
        string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value.");
        switch (args[i])
        {
            case "--clients": clients = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--rate": rate = double.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--publisher": publisher = Next(); break;
            case "--game-server": gameServer = Next(); break;
            case "--packet-key": packetKey = Next(); break;
            case "-h" or "--help":
                Console.WriteLine(Usage);
                return 0;
            default: throw new FormatException($"Unknown argument '{args[i]}'.");
        }
    }

    if (clients is < 1 or > 999_999 || seconds <= 0 || rate <= 0 || (publisher is null) != (gameServer is null))
    {
        throw new FormatException("Clients must be 1 to 999999, seconds and rate above 0, and --publisher and --game-server go together.");
    }
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Usage);
    return 2;
}

LocalStack? stack = null;
var data = Path.Combine(Path.GetTempPath(), "load-test", Guid.NewGuid().ToString("N"));
try
{
    if (publisher is null)
    {
        var stackOptions = new LocalStackOptions
        {
            Services = new LocalServicesOptions { ContentRoot = Path.Combine(data, "content"), AnalyticsFolder = Path.Combine(data, "analytics") },
            PublisherDatabasePath = Path.Combine(data, "publisher.db"),
        };
        stack = await LocalStack.StartAsync(stackOptions);
        Console.WriteLine($"local stack: publisher {stack.Publisher.BaseUrl}, game server {stack.GameServer.EndPoint}");
    }

    var options = new LoadOptions
    {
        Clients = clients,
        Duration = TimeSpan.FromSeconds(seconds),
        MessagesPerSecond = rate,
        PublisherUrl = stack?.Publisher.BaseUrl ?? new Uri(publisher!),
        GameServer = stack?.GameServer.EndPoint ?? IPEndPoint.Parse(gameServer!),
        PacketKey = packetKey ?? Host.Net.NetSettings.DefaultKey,
    };
    var report = await LoadRun.RunAsync(options, Console.Out);
    Console.WriteLine(report);
    return report.Lost == 0 ? 0 : 1;
}
finally
{
    if (stack is not null)
    {
        await stack.DisposeAsync();
        Directory.Delete(data, recursive: true);
    }
}
