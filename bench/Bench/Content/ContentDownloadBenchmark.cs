using Bench.Measuring;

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
        var build = content.BuildBlobs("big", BundleCount, BundleBytes, seed: 1);
        var total = build.Catalog.Bundles.Sum(b => b.Size);
        using var server = new StaticContentServer(content.Output);
        var baseAddress = server.BaseAddress;
        var urls = build.Catalog.Bundles.Select(b => baseAddress + b.File).ToList();
        var catalogUrl = baseAddress + "catalog.json";
        var mb = total / 1e6;
        var round = 0;
        var first = ClientDownload.Run(catalogUrl, build.PublicKey, Path.Combine(content.Root, "first"), "big", durable: false, Parallel);
        var figure = AlternatingRatio.Measure(
            Rounds,
            () => mb / ClientDownload.Run(catalogUrl, build.PublicKey, Path.Combine(content.Root, $"client-{round++}"), "big", durable: false, Parallel),
            () => mb / CurlReference.RunProcesses(urls, Path.Combine(content.Root, $"curl-{round++}"), Parallel));
        var parallelOption = new Samples([.. Enumerable.Range(0, Rounds).Select(i => mb / CurlReference.RunParallel(urls, Path.Combine(content.Root, $"curl-parallel-{i}"), Parallel))]);
        var durable = new Samples([.. Enumerable.Range(0, Rounds).Select(i => mb / ClientDownload.Run(catalogUrl, build.PublicKey, Path.Combine(content.Root, $"durable-{i}"), "big", durable: true, Parallel))]);

        output.WriteLine($"   {mb:F0} MB in {BundleCount} bundles, {Parallel} at a time; MB/s as median (min–max) of {Rounds} rounds");
        output.WriteLine($"   curl, {Parallel} processes at once:                {figure.Reference.Describe("F0")} MB/s (the reference)");
        output.WriteLine($"   curl --parallel, one process:             {parallelOption.Describe("F0")} MB/s (for scale)");
        output.WriteLine($"   content system, installed like curl:      {figure.Measured.Describe("F0")} MB/s (download, SHA-256, rename)");
        output.WriteLine($"      first download of the process:         {mb / first:F0} MB/s ({first:F2} s: the one a player waits for)");
        output.WriteLine($"   ratio to curl processes:                  {figure.Describe()}   target >= {Target:0.0}");
        output.WriteLine($"   content system, durable install:          {durable.Describe("F0")} MB/s (+ flush in batches and folder sync; bounded by the disk, no target)");
        return figure.Ratio.Median >= Target;
    }
}
