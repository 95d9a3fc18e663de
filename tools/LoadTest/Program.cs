/*
 * Runs one load test from the command line and turns its outcome into an exit code: 0 for a pass,
 * 1 for lost messages or a failed run, 2 for bad arguments. Arguments are checked before anything
 * starts. Then a local stack is started unless running services were named, the bot processes are
 * launched against it, and the protocol-level clients run to the end while the bots play. Only
 * then are the bots' exit codes and chat counts collected and judged together with the load
 * report.
 */
using System.Globalization;
using System.Net;
using App.Content;
using LoadTest;

const string Usage = """
    Usage: LoadTest [--clients N] [--seconds S] [--rate R] [--bots N [--content-source DIR]]
                    [--publisher URL --game-server IP:PORT] [--packet-key KEY]

      --clients N        protocol-level clients, each with its own account and connection (default 200)
      --seconds S        how long they chat (default 60)
      --rate R           chat messages per client per second (default 1)
      --publisher URL    the publisher service; with --game-server, runs against services already running
      --game-server EP   the game server as IPv4:port
      --packet-key KEY   the packet cipher's default key both ends hold
      --bots N           full clients as processes (the app, headless, in bot mode) playing at the same time
      --content-source   the content the bots boot with (default: 'content' found upwards)
    Without --publisher and --game-server the local stack is started in-process (always with --bots).
    """;

var clients = 200;
var seconds = 60.0;
var rate = 1.0;
var bots = 0;
string? publisher = null, gameServer = null, packetKey = null, contentSource = null;
try
{
    for (var i = 0; i < args.Length; i++)
    {
        // Moves the shared index onto the option's value, so the loop's own increment then steps
        // past it. When no value is left the index has not moved yet, so the message still names
        // the option.
        string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value.");
        switch (args[i])
        {
            case "--clients": clients = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--rate": rate = double.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--publisher": publisher = Next(); break;
            case "--game-server": gameServer = Next(); break;
            case "--packet-key": packetKey = Next(); break;
            case "--bots": bots = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--content-source": contentSource = Next(); break;
            case "-h" or "--help":
                Console.WriteLine(Usage);
                return 0;
            default: throw new FormatException($"Unknown argument '{args[i]}'.");
        }
    }

    // The inequality of the two null checks is true when exactly one of the addresses is given.
    // Code further down relies on this check: no publisher means a local stack, and bots mean
    // there is one.
    if (clients is < 1 or > 999_999 || seconds <= 0 || rate <= 0 || bots < 0 || (publisher is null) != (gameServer is null) || (bots > 0 && publisher is not null))
    {
        throw new FormatException("Clients must be 1 to 999999, seconds and rate above 0, bots 0 or more; --publisher and --game-server go together, and not with --bots.");
    }

    // The folder search happens only for bots without a named source. A source named without bots
    // is kept, and a local stack then builds it too.
    contentSource ??= bots > 0 ? ContentLayout.FindSourceFolder(AppContext.BaseDirectory) ?? throw new FormatException("The bots need content: no 'content' folder was found; name one with --content-source.") : null;
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Usage);
    return 2;
}

// The game server notes every connection at debug level; a load run has hundreds.
Engine.Services.Log.ConsoleLevel = Engine.Services.LogLevel.Warning;
LoadStack? stack = null;
var fleet = new List<BotProcess>();
try
{
    if (publisher is null)
    {
        stack = await LoadStack.StartAsync(contentSource);
        Console.WriteLine($"local stack: publisher {stack.Endpoints.PublisherUrl}, game server {stack.Endpoints.GameServerHost}:{stack.Endpoints.GameServerPort}");
    }

    var duration = TimeSpan.FromSeconds(seconds);
    for (var i = 0; i < bots; i++)
    {
        // The bots boot while the load clients join, then play through the whole chat time.
        fleet.Add(BotProcess.Start(stack!.BotArguments(i, duration, duration + BotProcess.BootTime + BotProcess.BootTime)));
    }

    var options = new LoadOptions
    {
        Clients = clients,
        Duration = duration,
        MessagesPerSecond = rate,
        PublisherUrl = stack is null ? new Uri(publisher!) : new Uri(stack.Endpoints.PublisherUrl),
        GameServer = stack is null ? IPEndPoint.Parse(gameServer!) : new IPEndPoint(IPAddress.Parse(stack.Endpoints.GameServerHost), stack.Endpoints.GameServerPort),
        PacketKey = packetKey ?? Host.Net.NetSettings.DefaultKey,
    };
    var report = await LoadRun.RunAsync(options, Console.Out);
    Console.WriteLine(report);
    var botsOk = true;
    var (botSent, botReceived) = (0, 0);
    for (var i = 0; i < fleet.Count; i++)
    {
        // Bots are awaited one after another, each with a fresh limit. That limit exceeds the one
        // the bot was given by the rhythm time plus 30 seconds, leaving it room to stop by itself.
        var code = await fleet[i].WaitAsync(duration + BotProcess.BootTime + BotProcess.BootTime + BotProcess.RhythmTime + TimeSpan.FromSeconds(30));
        var progress = fleet[i].Progress;
        var chats = fleet[i].Chats;
        Console.WriteLine($"bot {i}: exit code {code}, {progress.Count} progress lines{(progress.Count > 0 ? ", last: " + progress[^1] : string.Empty)}");
        // One failed bot keeps this false for the whole run. Missing chat counts fail the bot
        // here, because the sums below treat them as zero.
        botsOk &= code == 0 && progress.Contains("BOT: done") && chats is not null;
        botSent += chats?.Sent ?? 0;
        botReceived += chats?.Received ?? 0;
    }

    if (fleet.Count > 0)
    {
        Console.WriteLine($"bots: {fleet.Count} full clients, own chat messages sent {botSent:N0}, received back {botReceived:N0}, lost {botSent - botReceived:N0} (target: none lost); every bot done: {botsOk}");
    }

    // Without bots the flag stays true and both sums are zero, so the load report alone decides.
    return report.Lost == 0 && botsOk && botSent == botReceived ? 0 : 1;
}
catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IOException or HttpRequestException or System.Net.Sockets.SocketException)
{
    Console.Error.WriteLine($"The load run failed: {e.Message}");
    return 1;
}
finally
{
    // Bots go before the stack: they are its clients, and their data folders lie inside the
    // temporary folder that disposing the stack deletes.
    foreach (var bot in fleet)
    {
        bot.Dispose();
    }

    if (stack is not null)
    {
        await stack.DisposeAsync();
    }
}
