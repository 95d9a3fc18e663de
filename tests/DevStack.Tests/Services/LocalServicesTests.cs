/*
 * Starts the services once on a port they pick themselves and once on a port set in the options,
 * and checks that their URLs begin with the loopback address and that port.
 */
using System.Net;
using System.Net.Sockets;
using DevStack.Services;

namespace DevStack.Tests.Services;

public sealed class LocalServicesTests
{
    [Fact]
    public async Task EveryUrlIsOnLoopbackAtTheChosenPort()
    {
        await using (var free = await RunningServices.StartAsync())
        {
            AssertUrlsAt(free.Services, new Uri(free.Services.BaseUrl).Port);
        }

        var port = UnusedPort();
        await using var fixedPort = await RunningServices.StartAsync(new LocalServicesOptions { Port = port });
        AssertUrlsAt(fixedPort.Services, port);
        using var answer = await fixedPort.Http.GetAsync(fixedPort.Services.LoginAddressUrl + "?v=1&area=4");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }

    private static void AssertUrlsAt(LocalServices services, int port)
    {
        // Port 0 only asks the system to choose, so a URL that still carried it could not be
        // reached.
        Assert.NotEqual(0, port);
        var prefix = $"http://127.0.0.1:{port}/";
        Assert.All(
            [services.LoginAddressUrl, services.NoticeUrl, services.ChatSafetyUrl, services.ContentUrl, services.AnalyticsUrl],
            url => Assert.StartsWith(prefix, url));
    }

    private static int UnusedPort()
    {
        // Binding to port 0 makes the system assign a free port. The listener must stop before the
        // number is returned, or the services could not bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
