using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace DevStack.Services;

/// <summary>
/// The local web services in one Kestrel app on 127.0.0.1 (a free port unless the options fix one):
/// login address, public notice, chat safety, content and analytics. The URLs go into the
/// client's settings. <see cref="LocalStack"/> starts them with the publisher service and the game server.
/// </summary>
public sealed class LocalServices : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly LoginAddressService _login;

    private LocalServices(WebApplication app, LoginAddressService login, string baseUrl, LocalServicesOptions options)
    {
        _app = app;
        _login = login;
        BaseUrl = baseUrl;
        Options = options;
    }

    public LocalServicesOptions Options { get; }

    /// <summary>"http://127.0.0.1:port", no trailing slash.</summary>
    public string BaseUrl { get; }

    public string LoginAddressUrl => BaseUrl + LoginAddressService.Path;

    public string NoticeUrl => BaseUrl + NoticeService.Path;

    public string ChatSafetyUrl => BaseUrl + ChatSafetyService.Path;

    /// <summary>The content folder's root URL, with a trailing slash.</summary>
    public string ContentUrl => ContentUrlOf(BaseUrl);

    public string AnalyticsUrl => BaseUrl + AnalyticsCollector.Path;

    public string ClientVersionUrl => BaseUrl + ClientVersionService.Path;

    /// <summary>Login-address requests answered so far, failed ones included.</summary>
    public int LoginAddressRequestCount => _login.Requests;

    public static async Task<LocalServices> StartAsync(LocalServicesOptions options, CancellationToken cancel = default)
    {
        options.Validate();
        var contentRoot = Directory.CreateDirectory(options.ContentRoot).FullName;
        var analyticsFolder = Directory.CreateDirectory(options.AnalyticsFolder).FullName;

        // An empty builder reads no configuration files or environment, so nothing beside these
        // options (an app settings file, a URL variable) can move the services off loopback.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = contentRoot });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        var app = builder.Build();

        ContentServer.Map(app, contentRoot);
        var login = new LoginAddressService(options);
        app.MapGet(LoginAddressService.Path, (string? v, string? area, HttpRequest request) =>
            login.Handle(v, area, $"{request.Scheme}://{request.Host}"));
        var servers = new ServerListService(options);
        app.MapGet(ServerListService.Path, (string? v, string? area) => servers.Handle(v, area));
        var notice = new NoticeService(options);
        app.MapGet(NoticeService.Path, (string? ts, string? sign) => notice.Handle(ts, sign));
        var chat = new ChatSafetyService(options);
        app.MapPost(ChatSafetyService.Path, chat.HandleAsync);
        var analytics = new AnalyticsCollector(analyticsFolder);
        app.MapPost(AnalyticsCollector.Path, analytics.CollectAsync);
        app.MapGet(AnalyticsCollector.Path, analytics.CountAsync);
        app.MapGet(ClientVersionService.Path, () => ClientVersionService.Handle(options));

        await app.StartAsync(cancel);
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Single();
        return new LocalServices(app, login, address.TrimEnd('/'), options);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    internal static string ContentUrlOf(string baseUrl) => baseUrl + ContentServer.Path + "/";
}
