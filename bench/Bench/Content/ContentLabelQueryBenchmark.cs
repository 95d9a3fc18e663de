using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Bench.Measuring;
using Engine.Content;
using Engine.Content.Catalogs;
using Engine.Headless;
using Engine.Services;

namespace Bench.Content;

/// <summary>
/// What the calling frame pays for a download size and a dependency download by label, at catalogs
/// of growing size: every entry in a bundle of its own under the label "default", each bundle
/// depending on a shared one, all of them cached (so the answers are 0 and nothing is fetched). The
/// figure is the time spent inside the call on the main thread; the time until the answer arrives
/// (a worker's look-up plus the frames it waits) is printed beside it.
/// </summary>
public sealed class ContentLabelQueryBenchmark : IBenchmark
{
    private const int Calls = 25;
    private const double TargetMilliseconds = 0.5;
    private static readonly int[] Sizes = [1_000, 10_000, 30_000];

    public string Name => "content-label-query";

    public string Description => $"GetDownloadSize and DownloadDependencies by label at {string.Join(", ", Sizes.Select(s => s.ToString("N0", CultureInfo.InvariantCulture)))} entries (target < {TargetMilliseconds} ms on the calling thread at {Sizes[^1]:N0})";

    public bool Run(TextWriter output)
    {
        output.WriteLine($"   {MachineLoad.Describe()}");
        output.WriteLine("   entries   catalog load    call on the main thread, ms (median, max of 25)       until answered, ms (median)");
        output.WriteLine("                              GetDownloadSize     DownloadDependencies              size      download");
        var met = true;
        foreach (var size in Sizes)
        {
            using var content = new BenchContent($"labels-{size}");
            var (catalogPath, publicKey) = WriteCatalog(content.Root, size);
            Log.WriteToConsole = false;
            using var runner = new HeadlessRunner(Path.Combine(content.Root, "client"));
            using var system = new ContentSystem(new ContentSettings { CatalogPublicKey = publicKey, BuiltInPath = Path.Combine(content.Root, "built-in") });
            FillCache(system, catalogPath);

            var load = Stopwatch.StartNew();
            var catalog = system.LoadCatalog(catalogPath);
            Wait(runner, catalog);
            var loadMs = load.Elapsed.TotalMilliseconds;

            var sizeCall = Measure(runner, () => system.GetDownloadSize("default"), op => ((ContentOperation<long>)op).Result == 0);
            var downloadCall = Measure(runner, () => system.DownloadDependencies("default"), op => op.Succeeded);
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"   {size,7:N0}   {loadMs,8:F0} ms      {sizeCall.Call.Median,6:F3} {sizeCall.Call.Max,7:F3}     {downloadCall.Call.Median,6:F3} {downloadCall.Call.Max,7:F3}                 {sizeCall.Answer.Median,6:F1}    {downloadCall.Answer.Median,6:F1}"));
            if (size == Sizes[^1])
            {
                met = sizeCall.Call.Median < TargetMilliseconds && downloadCall.Call.Median < TargetMilliseconds;
                output.WriteLine($"   at {size:N0} entries: {sizeCall.Call.Median:F3} ms and {downloadCall.Call.Median:F3} ms in the calling frame   target < {TargetMilliseconds} ms");
            }
        }

        output.WriteLine($"   {MachineLoad.Describe()}");
        return met;
    }

    /// <summary>Times each call on the calling thread, then steps frames until it is answered.</summary>
    private static (Samples Call, Samples Answer) Measure(HeadlessRunner runner, Func<ContentOperation> call, Func<ContentOperation, bool> correct)
    {
        var calls = new double[Calls];
        var answers = new double[Calls];
        for (var i = 0; i < Calls; i++)
        {
            var clock = Stopwatch.StartNew();
            var op = call();
            calls[i] = clock.Elapsed.TotalMilliseconds;
            Wait(runner, op);
            answers[i] = clock.Elapsed.TotalMilliseconds;
            if (!correct(op))
            {
                throw new InvalidOperationException($"{op} gave the wrong answer");
            }

            op.Release();
        }

        return (new Samples(calls), new Samples(answers));
    }

    private static void Wait(HeadlessRunner runner, ContentOperation op)
    {
        if (!runner.StepUntilWithWallClock(() => op.IsDone, TimeSpan.FromSeconds(60)) || op.Status == OperationStatus.Failed)
        {
            throw new InvalidOperationException($"{op} did not succeed");
        }
    }

    /// <summary>A signed catalog of one entry per bundle, all labelled "default", every bundle depending on a shared one.</summary>
    private static (string Path, string PublicKey) WriteCatalog(string root, int size)
    {
        var document = new CatalogDocument { BuildId = "bench" };
        document.Bundles.Add(Bundle("shared_0", []));
        document.Entries.Add(new CatalogEntry { Key = "shared/icon", Labels = ["shared"], Type = "text", Bundle = "shared_0", Path = "shared/icon.txt" });
        for (var i = 0; i < size; i++)
        {
            var name = $"items_{i}";
            document.Bundles.Add(Bundle(name, ["shared_0"]));
            document.Entries.Add(new CatalogEntry { Key = $"items/item{i}", Labels = ["default", $"page{i / 50}"], Type = "text", Bundle = name, Path = $"items/item{i}.txt", References = ["shared/icon"] });
        }

        Directory.CreateDirectory(root);
        var path = System.IO.Path.Combine(root, "catalog.json");
        var bytes = document.ToJson();
        using var key = CatalogSignature.CreateKey();
        File.WriteAllBytes(path, bytes);
        File.WriteAllText(path + CatalogSignature.Extension, CatalogSignature.Sign(bytes, key));
        return (path, CatalogSignature.ExportPublicKey(key));
    }

    private static CatalogBundle Bundle(string name, List<string> dependencies) => new()
    {
        Name = name,
        File = name + ".zip",
        Group = name[..name.IndexOf('_', StringComparison.Ordinal)],
        Size = 1,
        Sha256 = Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(name))),
        Dependencies = dependencies,
    };

    /// <summary>A one-byte file per bundle in the cache: a complete copy by size, which is all a size query looks at.</summary>
    private static void FillCache(ContentSystem system, string catalogPath)
    {
        var document = CatalogDocument.Parse(File.ReadAllBytes(catalogPath));
        foreach (var bundle in document.Bundles)
        {
            File.WriteAllBytes(system.Cache.PathOf(bundle), [1]);
        }
    }
}
