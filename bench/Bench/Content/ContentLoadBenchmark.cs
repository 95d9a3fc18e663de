using System.Diagnostics;
using System.Text;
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

        var best = double.MaxValue;
        var first = 0.0;
        for (var round = 0; round < Rounds; round++)
        {
            var callbacks = 0;
            var clock = Stopwatch.StartNew();
            var load = system.LoadAssets<TextAsset>("many", _ => callbacks++);
            while (!load.IsDone)
            {
                runner.Step();
            }

            var seconds = clock.Elapsed.TotalSeconds;
            if (!load.Succeeded || load.Result!.Count != AssetCount || callbacks != AssetCount)
            {
                throw new InvalidOperationException($"load failed: {load.Error}");
            }

            load.Release();
            system.UnloadUnusedAssets();
            first = round == 0 ? seconds : first;
            best = Math.Min(best, seconds);
        }

        var perAsset = best / AssetCount * 1e6;
        output.WriteLine($"   first load (bundle opened and hashed): {first * 1e3:F1} ms = {first / AssetCount * 1e6:F1} us per asset");
        output.WriteLine($"   best of {Rounds}: {best * 1e3:F1} ms = {perAsset:F1} us per asset (target <= {TargetMicroseconds:0})");
        return perAsset <= TargetMicroseconds;
    }
}
