using System.Diagnostics;
using System.Net;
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
/// atomic install) against curl fetching the same files with the same parallelism. curl leaves
/// its files in the page cache, so the like-for-like run installs without forcing the disk; the
/// default durable install (fsync before rename) is measured and printed beside it.
/// </summary>
public sealed class ContentDownloadBenchmark : IBenchmark
{
    private const int BundleCount = 20;
    private const int BundleBytes = 10 * 1024 * 1024;
    private const int Parallel = 4;
    private const int Rounds = 3;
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
            RunCurl(urls, Path.Combine(content.Root, "curl-warm-up"));
            double bestCurl = double.MaxValue, bestLikeCurl = double.MaxValue, bestDurable = double.MaxValue;
            var catalogUrl = baseAddress + "catalog.json";
            for (var round = 0; round < Rounds; round++)
            {
                bestCurl = Math.Min(bestCurl, RunCurl(urls, Path.Combine(content.Root, $"curl-{round}")));
                bestLikeCurl = Math.Min(bestLikeCurl, RunContent(catalogUrl, build.PublicKey, Path.Combine(content.Root, $"client-{round}"), durable: false));
                bestDurable = Math.Min(bestDurable, RunContent(catalogUrl, build.PublicKey, Path.Combine(content.Root, $"durable-{round}"), durable: true));
            }

            var mb = total / 1e6;
            var ratio = bestCurl / bestLikeCurl;
            output.WriteLine($"   {mb:F0} MB in {BundleCount} bundles, {Parallel} at a time, best of {Rounds}");
            output.WriteLine($"   curl:                                   {bestCurl:F2} s = {mb / bestCurl:F0} MB/s");
            output.WriteLine($"   content system, installed like curl:    {bestLikeCurl:F2} s = {mb / bestLikeCurl:F0} MB/s (download, SHA-256, rename) = {ratio:F2} of curl (target >= {Target:0.0})");
            output.WriteLine($"   content system, durable install:        {bestDurable:F2} s = {mb / bestDurable:F0} MB/s (+ fsync of data and folder) = {bestCurl / bestDurable:F2} of curl (bounded by the disk; no target)");
            return ratio >= Target;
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

    private static double RunCurl(IReadOnlyList<string> urls, string folder)
    {
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo("curl") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in new[] { "--silent", "--show-error", "--fail", "--parallel", "--parallel-max", Parallel.ToString() })
        {
            start.ArgumentList.Add(arg);
        }

        for (var i = 0; i < urls.Count; i++)
        {
            start.ArgumentList.Add("-o");
            start.ArgumentList.Add(Path.Combine(folder, $"{i}.zip"));
            start.ArgumentList.Add(urls[i]);
        }

        var clock = Stopwatch.StartNew();
        using var curl = Process.Start(start) ?? throw new InvalidOperationException("curl could not be started; install it (apt-get install curl).");
        var errors = curl.StandardError.ReadToEnd();
        curl.WaitForExit();
        var seconds = clock.Elapsed.TotalSeconds;
        if (curl.ExitCode != 0)
        {
            throw new InvalidOperationException($"curl failed ({curl.ExitCode}): {errors}");
        }

        Directory.Delete(folder, recursive: true);
        return seconds;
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
