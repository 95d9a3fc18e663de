using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Bench.Measuring;
using ContentBuilder;

namespace Bench.Content;

/// <summary>
/// The content builder on one group packed one bundle per asset, at growing sizes: each asset a
/// small data record naming an icon of a shared group and the asset before it (in runs of a hundred), so the dependency
/// step has work at every size. The larger sizes are built alternately over several rounds and the
/// ratio of their times is the figure: a linear build takes 3 times as long for 3 times the bundles.
/// </summary>
public sealed class ContentBuildBenchmark : IBenchmark
{
    private const int Small = 10_000;
    private const int Large = 30_000;
    private const int Rounds = 7;
    private const double TargetRatio = 3.0;

    public string Name => "content-build";

    public string Description => $"content builder at 1,000, {Small:N0} and {Large:N0} bundles (target: {Large:N0} within {TargetRatio:0}x the time of {Small:N0})";

    // A file system in memory, where present, separates the builder's own cost from what the disk adds.
    private const string MemoryFolder = "/dev/shm";

    public bool Run(TextWriter output)
    {
        output.WriteLine($"   {MachineLoad.Describe()}");
        output.WriteLine($"   on the disk ({Path.GetTempPath()}):");
        var met = Measure(output, parent: null);
        if (Directory.Exists(MemoryFolder))
        {
            output.WriteLine($"   in memory ({MemoryFolder}), for comparison (the target is judged on the disk):");
            Measure(output, MemoryFolder);
        }

        output.WriteLine($"   {MachineLoad.Describe()}");
        return met;
    }

    private static bool Measure(TextWriter output, string? parent)
    {
        using var scale = new Folder(1_000, parent);
        using var small = new Folder(Small, parent);
        using var large = new Folder(Large, parent);
        output.WriteLine($"   {scale.Count,6:N0} bundles: {scale.Build() * 1000,8:F0} ms (for scale)");

        var figure = AlternatingRatio.Measure(Rounds, large.Build, small.Build, warmUpRounds: 0);
        output.WriteLine($"   {small.Count,6:N0} bundles: {figure.Reference.Describe("F2")} s, median (min–max) of {Rounds} rounds");
        output.WriteLine($"   {large.Count,6:N0} bundles: {figure.Measured.Describe("F2")} s");
        output.WriteLine($"   time of {large.Count:N0} / time of {small.Count:N0}: {figure.Describe()}   target <= {TargetRatio:0.0}");
        output.WriteLine($"   per bundle: {figure.Reference.Median / small.Count * 1e6:F0} us at {small.Count:N0}, {figure.Measured.Median / large.Count * 1e6:F0} us at {large.Count:N0}; catalog of {large.Count:N0}: {large.CatalogBytes / 1e6:F1} MB");
        return figure.Ratio.Median <= TargetRatio;
    }

    /// <summary>A generated content folder of one size, built again on each call into a fresh output.</summary>
    private sealed class Folder : IDisposable
    {
        private readonly BenchContent _content;
        private int _builds;

        public Folder(int count, string? parent)
        {
            Count = count;
            _content = new BenchContent($"build-{count}", parent);
            _content.Write("shared/icon.txt", Encoding.UTF8.GetBytes("icon"));
            var assets = new List<object>
            {
                new { key = "shared/icon", file = "shared/icon.txt", type = "text", group = "shared", labels = new[] { "shared" } },
            };
            for (var i = 0; i < count; i++)
            {
                // Chains of references a hundred long: deep enough to walk, as real content is.
                var previous = i % 100 == 0 ? "shared/icon" : Key(i - 1);
                var record = $$$"""[{"id": {{{i}}}, "icon": {"$asset": "shared/icon"}, "after": {"$asset": "{{{previous}}}"}}]""";
                _content.Write($"items/{i % 100:D2}/item{i}.json", Encoding.UTF8.GetBytes(record));
                assets.Add(new { key = Key(i), file = $"items/{i % 100:D2}/item{i}.json", type = "data", group = "items", labels = new[] { "items", "default" } });
            }

            var manifest = new
            {
                groups = new object[] { new { name = "shared" }, new { name = "items", packing = "separately", compress = false } },
                assets,
            };
            File.WriteAllText(Path.Combine(_content.Source, BuildOptions.DefaultManifest), JsonSerializer.Serialize(manifest));
            KeyPath = Path.Combine(_content.Root, "key.pem");
        }

        public int Count { get; }

        public long CatalogBytes { get; private set; }

        private string KeyPath { get; }

        /// <summary>One full build; returns its seconds.</summary>
        public double Build()
        {
            var output = Path.Combine(_content.Root, "out-" + _builds.ToString(CultureInfo.InvariantCulture));
            var options = new BuildOptions { ContentPath = _content.Source, OutputPath = output, KeyPath = KeyPath, NewKey = !File.Exists(KeyPath) };
            var clock = Stopwatch.StartNew();
            var result = new ContentBuild(options, TextWriter.Null).Run();
            var seconds = clock.Elapsed.TotalSeconds;
            if (result.Catalog.Bundles.Count != Count + 1)
            {
                throw new InvalidOperationException($"{result.Catalog.Bundles.Count} bundles built, {Count + 1} expected");
            }

            CatalogBytes = new FileInfo(result.CatalogPath).Length;
            Directory.Delete(output, recursive: true);

            // Untimed: the disk finishes this round's writes and deletions before the next round starts.
            using (var flush = Process.Start("sync"))
            {
                flush?.WaitForExit();
            }

            _builds++;
            return seconds;
        }

        public void Dispose() => _content.Dispose();

        private static string Key(int i) => $"items/item{i}";
    }
}
