/*
 * Writes 1,000 small text files, builds them into built-in content and times how long a content
 * system takes to load them all by one shared label. Setup and initialisation happen once. Five
 * timed rounds then step the headless runner until the load is done, check the result and release
 * the assets before the next round. The verdict rests on the fastest round, while the first load
 * and the later ones are reported apart.
 */
using System.Diagnostics;
using System.Text;
using Bench.Measuring;
using Engine.Content;
using Engine.Content.Assets;
using Engine.Headless;
using Engine.Services;

namespace Bench.Content;

/// <summary>Loading 1,000 small assets by label from a cached bundle, until the completion ran on the main thread.</summary>
public sealed class ContentLoadBenchmark : IBenchmark
{
    private const int AssetCount = 1000;
    private const int Rounds = 5;
    private const double TargetMicroseconds = 50;

    public string Name => "content-load";

    public string Description => $"{AssetCount} small text assets loaded by label (target <= {TargetMicroseconds:0} us per asset)";

    public bool Run(TextWriter output)
    {
        using var content = new BenchContent("load");
        var assets = new List<object>();
        for (var i = 0; i < AssetCount; i++)
        {
            content.Write($"scripts/s{i}.lua", Encoding.UTF8.GetBytes($"-- script {i}\nreturn {{ id = {i}, name = 'script{i}' }}\n"));
            assets.Add(new { key = $"scripts/s{i}", file = $"scripts/s{i}.lua", type = "text", group = "scripts", labels = new[] { "many" } });
        }

        var build = content.Build(new { groups = new[] { new { name = "scripts", builtIn = true } }, assets });
        Log.WriteToConsole = false;
        using var runner = new HeadlessRunner(Path.Combine(content.Root, "client"));
        using var system = new ContentSystem(new ContentSettings { CatalogPublicKey = build.PublicKey, BuiltInPath = build.StreamingPath });
        var init = system.Initialize();
        runner.StepUntilWithWallClock(() => init.IsDone, TimeSpan.FromSeconds(30));

        var seconds = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            var callbacks = 0;
            var clock = Stopwatch.StartNew();
            var load = system.LoadAssets<TextAsset>("many", _ => callbacks++);
            while (!load.IsDone)
            {
                runner.Step();
            }

            // Read before the checks, so that validating the result adds nothing to the round's
            // time.
            var elapsed = clock.Elapsed.TotalSeconds;
            // A failed load, a missing asset or a callback count other than 1,000 throws, so no
            // partial round enters the figures. Result is read after Succeeded has held.
            if (!load.Succeeded || load.Result!.Count != AssetCount || callbacks != AssetCount)
            {
                throw new InvalidOperationException($"load failed: {load.Error}");
            }

            // Released outside the timed stretch, so this round's handle does not keep the assets
            // in use when the next round loads them.
            load.Release();
            system.UnloadUnusedAssets();
            seconds.Add(elapsed);
        }

        var loads = new Samples(seconds);
        // Seconds per load become microseconds per asset: a best round of 0.04 s gives 0.04 / 1000
        // * 1e6 = 40 us, which meets the target of 50.
        var perAsset = loads.Min / AssetCount * 1e6;
        output.WriteLine($"   first load (bundle opened and hashed, the one a player waits for): {loads.First * 1e3:F1} ms = {loads.First / AssetCount * 1e6:F1} us per asset");
        output.WriteLine($"   warm loads, median (min–max) of {Rounds - 1}: {new Samples([.. seconds.Skip(1).Select(s => s * 1e3)]).Describe("F1")} ms");
        output.WriteLine($"   best of {Rounds}: {loads.Min * 1e3:F1} ms = {perAsset:F1} us per asset (target <= {TargetMicroseconds:0})");
        return perAsset <= TargetMicroseconds;
    }
}
