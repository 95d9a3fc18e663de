/*
 * Runs either the game server alone or the whole set of local services, chosen by the first
 * argument. Both branches start their servers, print the addresses and wait in UntilStopped;
 * returning then disposes what await using holds. The exit code is 0 after a normal stop, 2 for
 * game server arguments that do not parse, and 1 with the usage text for any other command or
 * none.
 */
using System.Runtime.InteropServices;
using DevStack.GameServer;
using DevStack.Services;

if (args is ["game-server", ..])
{
    GameServerOptions options;
    try
    {
        options = GameServerArguments.Parse(args[1..]);
    }
    catch (FormatException e)
    {
        Console.Error.WriteLine($"{e.Message} Usage: {GameServerArguments.Usage}");
        return 2;
    }

    await using var server = new SampleGameServer(options);
    server.Start();
    Console.WriteLine($"game server listening on {server.EndPoint} (at most {options.MaxConnections} clients); Ctrl+C stops it");
    await UntilStopped();
    return 0;
}

if (args is ["serve", ..])
{
    // The second argument names a JSON file of options; without it the defaults apply.
    var options = args.Length > 1 ? LocalServicesOptions.FromJson(File.ReadAllText(args[1])) : new LocalServicesOptions();
    var stackOptions = new LocalStackOptions { Services = options };
    await using var stack = await LocalStack.StartAsync(stackOptions);
    var services = stack.Services;
    Console.WriteLine($"login address  {services.LoginAddressUrl}");
    Console.WriteLine($"public notice  {services.NoticeUrl}");
    Console.WriteLine($"chat safety    {services.ChatSafetyUrl}");
    Console.WriteLine($"content        {services.ContentUrl} (from {Path.GetFullPath(options.ContentRoot)})");
    Console.WriteLine($"analytics      {services.AnalyticsUrl} (into {Path.GetFullPath(options.AnalyticsFolder)})");
    Console.WriteLine($"publisher      {stack.Publisher.BaseUrl} (data in {Path.GetFullPath(stackOptions.PublisherDatabasePath)})");
    Console.WriteLine($"game server    {stack.GameServer.EndPoint} (tokens checked by the publisher service)");
    Console.WriteLine("Ctrl+C stops them");
    await UntilStopped();
    return 0;
}

Console.Error.WriteLine($"Usage: 'serve [options.json]' starts the local services (web services, publisher service, game server); '{GameServerArguments.Usage}' starts the game server alone.");
return 1;

// Ctrl+C and SIGTERM both end the wait, so the servers are disposed before the process ends.
static async Task UntilStopped()
{
    var stopped = new TaskCompletionSource();
    // The registrations live until this method returns, so both signals stay handled for the whole
    // wait.
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    await stopped.Task;

    void Stop(PosixSignalContext context)
    {
        // Suppresses the signal's default action, which would end the process before the servers
        // are disposed.
        context.Cancel = true;
        // A second signal may arrive before the registrations are gone; TrySetResult ignores it
        // where SetResult would throw.
        stopped.TrySetResult();
    }
}
