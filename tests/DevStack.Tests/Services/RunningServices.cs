/*
 * Wraps LocalServices for tests. StartAsync makes the folder, points the options at it and starts
 * the services; DisposeAsync stops them and deletes the folder, so each caller must dispose its
 * instance.
 */
using DevStack.Services;

namespace DevStack.Tests.Services;

/// <summary>Local services on loopback over a temporary folder (content and analytics inside it) and a fixed clock.</summary>
internal sealed class RunningServices : IAsyncDisposable
{
    public static readonly DateTimeOffset Now = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);

    private RunningServices(string folder, LocalServices services)
    {
        Folder = folder;
        Services = services;
    }

    public string Folder { get; }

    public LocalServices Services { get; }

    public HttpClient Http { get; } = new();

    public string ContentRoot => Services.Options.ContentRoot;

    public string AnalyticsFolder => Services.Options.AnalyticsFolder;

    public static async Task<RunningServices> StartAsync(LocalServicesOptions? options = null)
    {
        var folder = Directory.CreateTempSubdirectory("local-services-").FullName;
        // The copy leaves the caller's options, often a shared static, untouched. These three
        // values replace whatever the caller set; the rest carries over.
        options = (options ?? new LocalServicesOptions()) with
        {
            ContentRoot = Path.Combine(folder, "content"),
            AnalyticsFolder = Path.Combine(folder, "analytics"),
            Clock = new FixedClock(Now),
        };
        return new RunningServices(folder, await LocalServices.StartAsync(options));
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The services stop before the folder goes, because their content and analytics paths lie
        // inside it.
        await Services.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }
}
