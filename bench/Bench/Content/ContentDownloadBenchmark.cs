using System.Diagnostics;
using System.Globalization;
using System.Net;
using Bench.Measuring;
using Engine.Content;
using Engine.Headless;
using Engine.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Bench.Content;

/// <summary>
/// 200 MB of bundles from a loopback content server: the content system (download, SHA-256 and
/// atomic install) against curl fetching the same files with the same parallelism as separate
/// processes (faster than one curl with its own parallel option, which is shown for scale), the two
/// timed alternately over several rounds. curl leaves its files in the page cache, so the
/// like-for-like run installs without forcing the disk; the default durable install (fsync before
/// rename) is printed beside it, and so is the process's first download.
/// </summary>
public sealed class ContentDownloadBenchmark : IBenchmark
{
    private const int BundleCount = 20;
    private const int BundleBytes = 10 * 1024 * 1024;
    private const int Parallel = 4;
    private const int Rounds = 5;
    private const double Target = 0.8;

    public string Name => "content-download";

    public string Description => $"{BundleCount} x {BundleBytes >> 20} MB bundles over loopback HTTP, verified and installed, against curl (target >= {Target:0.0} of curl)";

    public bool Run(TextWriter output)
    {
        using var content = new BenchContent("download");
        var random = new Random(1);
        var bytes = new byte[BundleBytes];
        var assets = new List<object>();
        for (var i = 0; i < BundleCount; i++)
        {
            random.NextBytes(bytes);
            content.Write($"big/blob{i}.bin", bytes);
            assets.Add(new { key = $"big/blob{i}", file = $"big/blob{i}.bin", type = "text", group = "big", labels = new[] { "big" } });
        }

        var build = content.Build(new { groups = new[] { new { name = "big", packing = "separately", compress = false } }, assets });
        var total = build.Catalog.Bundles.Sum(b => b.Size);
        var app = StartServer(content.Output, out var baseAddress);
        try
        {
            var urls = build.Catalog.Bundles.Select(b => baseAddress + b.File).ToList();
            var catalogUrl = baseAddress + "catalog.json";
            var mb = total / 1e6;
            var round = 0;
            var first = RunContent(catalogUrl, build.PublicKey, Path.Combine(content.Root, "first"), durable: false);
            var figure = AlternatingRatio.Measure(
                Rounds,
                () => mb / RunContent(catalogUrl, build.PublicKey, Path.Combine(content.Root, $"client-{round++}"), durable: false),
                () => mb / RunCurlProcesses(urls, Path.Combine(content.Root, $"curl-{round++}")));
            var parallelOption = new Samples([.. Enumerable.Range(0, Rounds).Select(i => mb / RunCurlParallel(urls, Path.Combine(content.Root, $"curl-parallel-{i}")))]);
            var durable = new Samples([.. Enumerable.Range(0, Rounds).Select(i => mb / RunContent(catalogUrl, build.PublicKey, Path.Combine(content.Root, $"durable-{i}"), durable: true))]);

            output.WriteLine($"   {mb:F0} MB in {BundleCount} bundles, {Parallel} at a time; MB/s as median (min–max) of {Rounds} rounds");
            output.WriteLine($"   curl, {Parallel} processes at once:                {figure.Reference.Describe("F0")} MB/s (the reference)");
            output.WriteLine($"   curl --parallel, one process:             {parallelOption.Describe("F0")} MB/s (for scale)");
            output.WriteLine($"   content system, installed like curl:      {figure.Measured.Describe("F0")} MB/s (download, SHA-256, rename)");
            output.WriteLine($"      first download of the process:         {mb / first:F0} MB/s ({first:F2} s: the one a player waits for)");
            output.WriteLine($"   ratio to curl processes:                  {figure.Describe()}   target >= {Target:0.0}");
            output.WriteLine($"   content system, durable install:          {durable.Describe("F0")} MB/s (+ fsync of data and folder; bounded by the disk, no target)");
            return figure.Ratio.Median >= Target;
        }
        finally
        {
            app.StopAsync().GetAwaiter().GetResult();
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static double RunContent(string catalogUrl, string publicKey, string persistent, bool durable)
    {
        Log.WriteToConsole = false;
        using var runner = new HeadlessRunner(persistent);
        using var system = new ContentSystem(new ContentSettings { CatalogPublicKey = publicKey, MaxConcurrentDownloads = Parallel, DurableInstall = durable });
        var catalog = system.LoadCatalog(catalogUrl);
        runner.StepUntilWithWallClock(() => catalog.IsDone, TimeSpan.FromSeconds(30));
        if (!catalog.Succeeded)
        {
            throw new InvalidOperationException(catalog.Error);
        }

        var clock = Stopwatch.StartNew();
        var download = system.DownloadDependencies("big");
        runner.StepUntilWithWallClock(() => download.IsDone, TimeSpan.FromMinutes(5));
        var seconds = clock.Elapsed.TotalSeconds;
        if (!download.Succeeded)
        {
            throw new InvalidOperationException(download.Error);
        }

        Directory.Delete(persistent, recursive: true);
        return seconds;
    }

    /// <summary>The reference: the files shared out over separate curl processes running at once.</summary>
    private static double RunCurlProcesses(IReadOnlyList<string> urls, string folder)
    {
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        var processes = Enumerable.Range(0, Parallel)
            .Select(p => StartCurl([], Enumerable.Range(0, urls.Count).Where(i => i % Parallel == p), urls, folder))
            .ToList();
        foreach (var curl in processes)
        {
            WaitForCurl(curl);
        }

        var seconds = clock.Elapsed.TotalSeconds;
        Directory.Delete(folder, recursive: true);
        return seconds;
    }

    /// <summary>curl's own parallel transfers in one process.</summary>
    private static double RunCurlParallel(IReadOnlyList<string> urls, string folder)
    {
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        WaitForCurl(StartCurl(["--parallel", "--parallel-max", Parallel.ToString(CultureInfo.InvariantCulture)], Enumerable.Range(0, urls.Count), urls, folder));
        var seconds = clock.Elapsed.TotalSeconds;
        Directory.Delete(folder, recursive: true);
        return seconds;
    }

    private static Process StartCurl(string[] options, IEnumerable<int> files, IReadOnlyList<string> urls, string folder)
    {
        var start = new ProcessStartInfo("curl") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in options.Prepend("--fail").Prepend("--show-error").Prepend("--silent"))
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var i in files)
        {
            start.ArgumentList.Add("-o");
            start.ArgumentList.Add(Path.Combine(folder, $"{i}.zip"));
            start.ArgumentList.Add(urls[i]);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("curl could not be started; install it (apt-get install curl).");
    }

    private static void WaitForCurl(Process curl)
    {
        using (curl)
        {
            var errors = curl.StandardError.ReadToEnd();
            curl.WaitForExit();
            if (curl.ExitCode != 0)
            {
                throw new InvalidOperationException($"curl failed ({curl.ExitCode}): {errors}");
            }
        }
    }

    private static WebApplication StartServer(string root, out string baseAddress)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.UseStaticFiles(new StaticFileOptions { FileProvider = new PhysicalFileProvider(root), ServeUnknownFileTypes = true });
        app.StartAsync().GetAwaiter().GetResult();
        baseAddress = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/";
        return app;
    }
}
