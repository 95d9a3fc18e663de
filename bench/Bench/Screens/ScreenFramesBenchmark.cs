using Bench.Measuring;

namespace Bench.Screens;

/// <summary>Every screen of the sample game held still, in a window and headless, each tour in a process of its own.</summary>
public sealed class ScreenFramesBenchmark : IBenchmark
{
    public string Name => "screen-frames";

    public string Description => "the real client on every screen of the sample game, no input: .NET and Lua bytes per steady frame";

    public bool Run(TextWriter output)
    {
        var met = true;
        foreach (var mode in new[] { "window", "headless" })
        {
            met &= ChildRun.Run([ScreenSession.Switch, mode], $"the {mode} tour", output) == 0;
        }

        return met;
    }
}
