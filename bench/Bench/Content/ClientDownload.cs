using System.Diagnostics;
using Engine.Content;
using Engine.Headless;
using Engine.Services;

namespace Bench.Content;

/// <summary>One client run of the download benchmarks: a fresh cache, the catalog, then one label's download timed until it completed on the main thread.</summary>
internal static class ClientDownload
{
    /// <summary>Returns the seconds of the download; the client's folder is deleted afterwards. Without a concurrency the default settings' holds.</summary>
    public static double Run(string catalogUrl, string publicKey, string persistent, string label, bool durable, int? concurrency = null)
    {
        Log.WriteToConsole = false;
        var settings = new ContentSettings
        {
            CatalogPublicKey = publicKey,
            DurableInstall = durable,
            MaxConcurrentDownloads = concurrency ?? new ContentSettings().MaxConcurrentDownloads,
        };

        double seconds;
        using (var runner = new HeadlessRunner(persistent))
        using (var system = new ContentSystem(settings))
        {
            var catalog = system.LoadCatalog(catalogUrl);
            runner.StepUntilWithWallClock(() => catalog.IsDone, TimeSpan.FromSeconds(60));
            if (!catalog.Succeeded)
            {
                throw new InvalidOperationException(catalog.Error);
            }

            var clock = Stopwatch.StartNew();
            var download = system.DownloadDependencies(label);
            runner.StepUntilWithWallClock(() => download.IsDone, TimeSpan.FromMinutes(5));
            seconds = clock.Elapsed.TotalSeconds;
            if (!download.Succeeded)
            {
                throw new InvalidOperationException(download.Error);
            }
        }

        Directory.Delete(persistent, recursive: true);
        return seconds;
    }
}
