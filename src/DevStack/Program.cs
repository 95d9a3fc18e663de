using DevStack.GameServer;

if (args is ["game-server", ..])
{
    var port = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
    await using var server = new SampleGameServer(new GameServerOptions { Port = port });
    server.Start();
    Console.WriteLine($"game server listening on {server.EndPoint}; Ctrl+C stops it");
    var stopped = new TaskCompletionSource();
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        stopped.TrySetResult();
    };
    await stopped.Task;
    return 0;
}

Console.Error.WriteLine("The local services are not built yet; 'game-server [port]' starts the game server alone.");
return 1;
