using DevStack.GameServer;
using DevStack.Publisher;

namespace DevStack.Services;

/// <summary>
/// The local services started together on 127.0.0.1: the publisher service, the sample game server
/// checking login tokens against it, and the web services whose login-address profiles hand out
/// the game server's address.
/// </summary>
public sealed class LocalStack : IAsyncDisposable
{
    private LocalStack(PublisherService publisher, SampleGameServer gameServer, LocalServices services)
    {
        Publisher = publisher;
        GameServer = gameServer;
        Services = services;
    }

    public PublisherService Publisher { get; }

    public SampleGameServer GameServer { get; }

    public LocalServices Services { get; }

    public static async Task<LocalStack> StartAsync(LocalStackOptions options, CancellationToken cancellationToken = default)
    {
        var publisher = new PublisherService(new PublisherOptions { DatabasePath = options.PublisherDatabasePath, Port = options.PublisherPort, IdentityKey = options.PublisherIdentityKey });
        SampleGameServer? gameServer = null;
        try
        {
            await publisher.StartAsync(cancellationToken);
            gameServer = new SampleGameServer(options.GameServer, publisher.TokenValidator);
            gameServer.Start();
            var services = await LocalServices.StartAsync(WithGameServer(options.Services, gameServer.Port), cancellationToken);
            return new LocalStack(publisher, gameServer, services);
        }
        catch
        {
            if (gameServer is not null)
            {
                await gameServer.DisposeAsync();
            }

            await publisher.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Services.DisposeAsync();
        await GameServer.DisposeAsync();
        await Publisher.DisposeAsync();
    }

    // Profiles that name no port of their own point at the game server started here.
    private static LocalServicesOptions WithGameServer(LocalServicesOptions options, int port) => options with
    {
        LoginAddresses = [.. options.LoginAddresses.Select(p => p.SecondServerPort == 0 ? p with { SecondServerPort = port } : p)],
    };
}
