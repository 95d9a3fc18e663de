using Bench.Measuring;

namespace Bench.Content;

/// <summary>
/// 10,000 small bundles from a loopback content server, installed durably with the default
/// settings (every file whole on disk before it counts, the folder synced before the download
/// completes), against four curl processes fetching the same files, which never flush. The two are
/// timed alternately over several rounds; the install without flushing is printed for scale.
/// </summary>
public sealed class ContentInstallBenchmark : IBenchmark
{
    private const int BundleCount = 10_000;
    private const int BundleBytes = 4096;
    private const int CurlProcesses = 4;
    private const int Rounds = 5;
    private const double Target = 2.0;

    public string Name => "content-install";

    public string Description => $"{BundleCount:N0} bundles of {BundleBytes / 1024} KB installed durably, against {CurlProcesses} curl processes (target <= {Target:0.0} x curl's time)";

    public bool Run(TextWriter output)
    {
        using var content = new BenchContent("install");
        var build = content.BuildBlobs("small", BundleCount, BundleBytes, seed: 3);
        using var server = new StaticContentServer(content.Output);
        var urls = build.Catalog.Bundles.Select(b => server.BaseAddress + b.File).ToList();
        var catalogUrl = server.BaseAddress + "catalog.json";
        var round = 0;
        output.WriteLine($"   {MachineLoad.Describe()}");
        var figure = AlternatingRatio.Measure(
            Rounds,
            () => ClientDownload.Run(catalogUrl, build.PublicKey, Path.Combine(content.Root, $"client-{round++}"), "small", durable: true),
            () => CurlReference.RunProcesses(urls, Path.Combine(content.Root, $"curl-{round++}"), CurlProcesses));
        var unflushed = new Samples([.. Enumerable.Range(0, Rounds).Select(i => ClientDownload.Run(catalogUrl, build.PublicKey, Path.Combine(content.Root, $"unflushed-{i}"), "small", durable: false))]);

        output.WriteLine($"   {BundleCount:N0} bundles, {build.Catalog.Bundles.Sum(b => b.Size) / 1e6:F1} MB; seconds as median (min–max) of {Rounds} rounds");
        output.WriteLine($"   curl, {CurlProcesses} processes at once:         {figure.Reference.Describe("F2")} s (the reference; no flush)");
        output.WriteLine($"   content system, durable install:   {figure.Measured.Describe("F2")} s (hash, flush, rename, folder sync per batch)");
        output.WriteLine($"   content system, without flushing:  {unflushed.Describe("F2")} s (for scale)");
        output.WriteLine($"   durable install / curl:            {figure.Describe()}   target <= {Target:0.0}");
        output.WriteLine($"   {MachineLoad.Describe()}");
        return figure.Ratio.Median <= Target;
    }
}
