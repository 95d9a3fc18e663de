using Bench.Measuring;

namespace Bench.Boot;

/// <summary>
/// The sample game's boot, as it ships, from the boot scene to its first screen: a first start of the program (no
/// compile profile yet, so every method compiles on first use) and a second one (the first start's profile, as the
/// program keeps it in its data folder), each in a process of its own. <see cref="BootSession"/> measures each.
/// </summary>
public sealed class BootBenchmark : IBenchmark
{
    public string Name => "boot";

    public string Description => "the sample game's boot to its first screen, first and second start, cold and warm content cache, every frame timed";

    public bool Run(TextWriter output)
    {
        var profile = Path.Combine(Path.GetTempPath(), "boot-bench-profile", Guid.NewGuid().ToString("N"));
        try
        {
            var met = true;
            foreach (var start in new[] { "first start (no compile profile yet)", "second start (the first start's compile profile)" })
            {
                output.WriteLine($"   {start}:");
                met &= ChildRun.Run([BootSession.Switch, profile], "the " + start, output) == 0;
            }

            return met;
        }
        finally
        {
            try
            {
                Directory.Delete(profile, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
