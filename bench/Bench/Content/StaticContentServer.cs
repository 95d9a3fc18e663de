/*
 * Serves one folder over HTTP from inside the benchmark process. The constructor returns with the
 * server already listening, so BaseAddress can be used at once, and Dispose stops the server
 * before disposing it.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Bench.Content;

/// <summary>A folder served as static files by Kestrel on a free loopback port, as a content server serves bundles.</summary>
internal sealed class StaticContentServer : IDisposable
{
    private readonly WebApplication _app;

    public StaticContentServer(string root)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        _app = builder.Build();
        // Without ServeUnknownFileTypes, a file whose extension has no known content type would be
        // answered with 404.
        _app.UseStaticFiles(new StaticFileOptions { FileProvider = new PhysicalFileProvider(root), ServeUnknownFileTypes = true });
        _app.StartAsync().GetAwaiter().GetResult();
        // Port 0 lets the system choose the port, so the address can be read only after the start.
        // It is made to end in exactly one slash, ready for a relative path.
        BaseAddress = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/";
    }

    public string BaseAddress { get; }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
