/*
 * Starts the local services in a temporary folder for each test and talks to them as a client
 * would, over HTTP and the game server's socket. InitializeAsync fills the stack and its
 * endpoints, and DisposeAsync stops whichever stack is current. Tests that need other settings or
 * a restart stop the stack and assign a new one to the same fields, so clean-up still reaches it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using App.Services;
using App.Settings;
using App.Tests.Support;
using DevStack.GameServer;
using DevStack.Services;
using LoadTest;
using Platform.Desktop.Publisher;
using TestSupport;

namespace App.Tests.Services;

public sealed class LocalStackTests : IAsyncLifetime
{
    private readonly TemporaryFolder _folder = new();
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before each test.
    /// </summary>
    private LocalStack _stack = null!;
    private Endpoints _endpoints = null!;

    /// <summary>
    /// The version is set to a recognisable value so that a test can find it again in the
    /// configuration answer.
    /// </summary>
    public async Task InitializeAsync() =>
        (_stack, _endpoints) = await LocalStackLauncher.StartAsync(new AppSettings { ContentVersion = "7" }, _folder.Path);

    /// <summary>
    /// The services stop before their folder is deleted, since they were started on it.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _stack.DisposeAsync();
        _folder.Dispose();
    }

    [Fact]
    public async Task EveryServiceListensOnItsOwnLoopbackPortAndTheConfigurationNamesTheGameServer()
    {
        var urls = new[] { new Uri(_endpoints.LoginAddressUrl), new Uri(_endpoints.PublisherUrl) };
        Assert.All(urls, u => Assert.Equal("127.0.0.1", u.Host));
        Assert.Equal("127.0.0.1", _endpoints.GameServerHost);
        // Three distinct ports show that no two of these services share one.
        Assert.Equal(3, new[] { urls[0].Port, urls[1].Port, _endpoints.GameServerPort }.Distinct().Count());

        using var http = new HttpClient();
        using var answer = JsonDocument.Parse(await http.GetStringAsync(_endpoints.LoginAddressUrl + "?v=1.0.0&area=4"));
        var root = answer.RootElement;
        Assert.Equal("127.0.0.1", root.GetProperty("addr").GetString());
        Assert.Equal(_endpoints.GameServerPort, root.GetProperty("port").GetInt32());
        Assert.Equal("7", root.GetProperty("version").GetString());
        // With no content address in the settings, clients are sent to the stack's own content
        // service.
        Assert.Equal(_stack.Services.ContentUrl + "catalogs/", root.GetProperty("loadPath").GetString());
    }

    [Fact]
    public async Task AContentSettingSendsTheClientToThatCatalogBase()
    {
        // The running stack is stopped first, so that the new one can take over the same folder.
        await _stack.DisposeAsync();
        (_stack, _endpoints) = await LocalStackLauncher.StartAsync(new AppSettings { ContentUrl = "https://cdn.example.org/game/" }, _folder.Path);

        using var http = new HttpClient();
        using var answer = JsonDocument.Parse(await http.GetStringAsync(_endpoints.LoginAddressUrl + "?v=1.0.0&area=4"));
        Assert.Equal("https://cdn.example.org/game/", answer.RootElement.GetProperty("loadPath").GetString());
    }

    [Fact]
    public async Task TheWebServicesTakeTheirLastPortAgainWhileItIsFree()
    {
        // Remembered from the first start; the restart below uses the same folder and must come
        // back on this port.
        var port = new Uri(_endpoints.LoginAddressUrl).Port;
        await _stack.DisposeAsync();

        (_stack, _endpoints) = await LocalStackLauncher.StartAsync(new AppSettings(), _folder.Path);
        Assert.Equal(port, new Uri(_endpoints.LoginAddressUrl).Port);
        await _stack.DisposeAsync();

        // Holds the port while the stack is down, so the next start finds it taken and has to
        // choose another.
        using var squatter = new TcpListener(IPAddress.Loopback, port);
        squatter.Start();
        (_stack, _endpoints) = await LocalStackLauncher.StartAsync(new AppSettings(), _folder.Path);
        Assert.NotEqual(port, new Uri(_endpoints.LoginAddressUrl).Port);
        using var http = new HttpClient();
        // A different port number is not enough: the service must also answer at the address it
        // reports.
        Assert.True((await http.GetAsync(_endpoints.LoginAddressUrl + "?v=1&area=4")).IsSuccessStatusCode);
    }

    [Fact]
    public async Task TheGameServerTakesOnlyTokensOfThePublisherService()
    {
        using var publisher = new PublisherClient(new Uri(_endpoints.PublisherUrl));
        // Registering gives the session with the token and the open id that the game server is
        // expected to recognise.
        var session = (await publisher.RegisterAsync("stack-player", "secret-password")).Data!;
        var server = new IPEndPoint(IPAddress.Loopback, _endpoints.GameServerPort);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));

        // Both connections use the same packet key, so the token is the only thing that differs
        // between the refused login and the accepted one.
        using (var forged = await GameConnection.ConnectAsync(server, Host.Net.NetSettings.DefaultKey, timeout.Token))
        {
            Assert.Equal(ResultCodes.TokenRejected, (await forged.LoginAsync("made-up-token", timeout.Token)).Result);
        }

        using var real = await GameConnection.ConnectAsync(server, Host.Net.NetSettings.DefaultKey, timeout.Token);
        // The open id comes back from the game server, so the token was resolved to the registered
        // player and not merely accepted.
        Assert.Equal((ResultCodes.Ok, session.OpenId), await real.LoginAsync(session.Token, timeout.Token));
    }

    [Fact]
    public async Task ABriefLoadRunLosesNoChat()
    {
        var options = new LoadOptions
        {
            Clients = 20,
            Duration = TimeSpan.FromSeconds(3),
            MessagesPerSecond = 4,
            PublisherUrl = new Uri(_endpoints.PublisherUrl),
            GameServer = new IPEndPoint(IPAddress.Loopback, _endpoints.GameServerPort),
        };

        var report = await LoadRun.RunAsync(options, TextWriter.Null);

        Assert.Equal(20, report.Clients);
        // 20 clients at 4 messages a second for 3 seconds make 240 messages, 12 each. The range of
        // 160 to 260 allows for slow starts and one extra message per client.
        Assert.InRange(report.Sent, 20 * 8, 20 * 13);
        // Each message is expected once by each of the 20 clients, its sender included, so 240
        // sent means 4800 expected.
        Assert.Equal(report.Sent * 20, report.Expected);
        Assert.Equal(0, report.Lost);
    }
}
