/*
 * Runs the publisher's HTTP service from start to stop. StartAsync opens the stores, builds a
 * Kestrel app on the loopback address, maps the four endpoint groups over the same stores and then
 * records the address it got. TokenValidator reads those stores directly, so it needs a started
 * service. StopAsync shuts the web app down before it lets go of the database file, and disposal
 * is the same as stopping.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;
using DevStack.GameServer;
using DevStack.Publisher.Http;
using Engine.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace DevStack.Publisher;

/// <summary>
/// The publisher's account, payment and compliance service over HTTP on 127.0.0.1 (docs/publisher-service.md),
/// keeping its state in one SQLite file.
/// </summary>
public sealed class PublisherService : IAsyncDisposable
{
    private readonly PublisherOptions _options;
    private PublisherStores? _stores;
    private WebApplication? _app;

    public PublisherService(PublisherOptions options) => _options = options;

    /// <summary>The service's address, "http://127.0.0.1:port/"; known once started.</summary>
    public Uri BaseUrl { get; private set; } = null!;

    /// <summary>Checks game-server logins against this service's tokens without going through HTTP.</summary>
    public ITokenValidator TokenValidator => new PublisherTokenValidator(Stores);

    /// <summary>
    /// Guards against use before StartAsync has created the stores.
    /// </summary>
    private PublisherStores Stores => _stores ?? throw new InvalidOperationException("The publisher service is not started.");

    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        // _app is set only once the server runs and is cleared by StopAsync, so a stopped service
        // passes this check and may start again with new stores.
        if (_app is not null)
        {
            throw new InvalidOperationException("The publisher service is already started.");
        }

        // Comes before the web app, so that invalid options or a refused database file throw
        // before any port is opened.
        _stores = new PublisherStores(_options);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, _options.Port));
        builder.Logging.ClearProviders();
        if (_options.LoggerProvider is { } logs)
        {
            // The provider chooses its levels; nothing the service logs at any level holds a secret.
            builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Trace).AddProvider(logs);
        }

        builder.Services.Configure<JsonOptions>(json =>
        {
            json.SerializerOptions.PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower;
            json.SerializerOptions.DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull;
        });
        var app = builder.Build();
        // Both handlers are registered ahead of the endpoints so that they wrap them: the first
        // answers exceptions, the second error statuses that have no body.
        app.UseExceptionHandler(new ExceptionHandlerOptions { ExceptionHandler = BodylessErrors.WriteFailureAsync });
        app.UseStatusCodePages(BodylessErrors.WriteAsync);
        AccountEndpoints.Map(app, _stores);
        ComplianceEndpoints.Map(app, _stores);
        OrderEndpoints.Map(app, _stores);
        ProductEndpoints.Map(app, _stores);
        await app.StartAsync(cancellationToken);
        _app = app;
        // Read after the start because port 0 is replaced by the real port only when Kestrel
        // binds. Single holds as there is one Listen call.
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Single();
        BaseUrl = new Uri(address.TrimEnd('/') + "/");
        Log.Debug($"publisher service: listening on {BaseUrl}, data in {_options.DatabasePath}");
    }

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (_app is { } app)
        {
            // Cleared first, so a second stop, such as DisposeAsync after StopAsync, skips the web
            // app and only repeats the release.
            _app = null;
            await app.StopAsync(cancellationToken);
            await app.DisposeAsync();
        }

        _stores?.Database.Release();
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
